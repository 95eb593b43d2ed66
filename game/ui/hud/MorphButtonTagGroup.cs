/*
 * Keeps currentFlagNumber, the count of lit flags, within both the array length and the item
 * balance. InitializeFlags and AddNumberOfFlags add flags at once or through the Fill routine, and
 * both ways end in AddFlag, which enforces the limits. Amounts that arrive during a fill are
 * summed and started by Update once it has finished.
 */
using System.Collections;
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// A morph button's row of stock flags (3 or 5): shows min(stock, row size) flags, filling one by one in
/// scaled time, and reports empty / not empty to the button and its counter. Main thread; lives with the HUD.
/// </summary>
public class MorphButtonTagGroup : Behaviour
{
    public Animator[] flags = [];
    public EventList flagsEmpty = new();
    public EventList flagsNotEmpty = new();
    public int currentFlagNumber;
    public bool animateFlagInit;
    public float entryAnimationTime = 1f;
    public bool fillIsRunning;
    public int flagsToAddAfterFill;
    public MorphButton.MorphType MorphType;

    public int CurrentFlagNumber => currentFlagNumber;

    public int InventorySize => InventoryWrapper.GetItemBalance(MorphButton.ItemIdOf(MorphType));

    public void InitializeFlags(MorphButton.MorphType type, int count, bool animate, float timeForAnimation)
    {
        // Set first, because AddFlag and Fill look up the balance through this type.
        MorphType = type;
        entryAnimationTime = timeForAnimation;
        animateFlagInit = animate;
        var k = Math.Clamp(count, 0, flags.Length);
        if (!animate)
            for (var i = 0; i < k; i++)
                AddFlag();
        else if (SceneObject.ActiveInHierarchy && k > 0)
            StartRoutine(Fill(k));
        if (k == 0)
            flagsEmpty.Invoke();
    }

    public void AddFlag()
    {
        if (!SceneObject.ActiveInHierarchy || currentFlagNumber >= flags.Length || currentFlagNumber >= InventorySize)
            return;
        flags[currentFlagNumber]?.SetTrigger("EaseIn");
        currentFlagNumber++;
        // Raised only on the step from 0 to 1, not for further flags.
        if (currentFlagNumber == 1)
            flagsNotEmpty.Invoke();
    }

    public void RemoveFlag()
    {
        if (!SceneObject.ActiveSelf)
            return;
        // Lowered before indexing, since the last lit flag sits at count minus one: from 3 lit,
        // flags[2] eases out and 2 remain.
        if (currentFlagNumber > 0)
            currentFlagNumber--;
        if (currentFlagNumber < flags.Length)
            flags[currentFlagNumber]?.SetTrigger("EaseOut");
        if (currentFlagNumber == 0)
            flagsEmpty.Invoke();
    }

    public void AddNumberOfFlags(int n, bool animateSingleEntries)
    {
        if (fillIsRunning)
            flagsToAddAfterFill += n;
        else if (animateSingleEntries && SceneObject.ActiveInHierarchy)
            StartRoutine(Fill(n));
        else
            for (var i = 0; i < n; i++)
                AddFlag();
    }

    protected override void Update()
    {
        if (fillIsRunning || flagsToAddAfterFill <= 0)
            return;
        var n = flagsToAddAfterFill;
        // Cleared before the fill starts, so the same amount is not started twice.
        flagsToAddAfterFill = 0;
        StartRoutine(Fill(n));
    }

    private IEnumerator Fill(int n)
    {
        fillIsRunning = true;
        var target = currentFlagNumber + n;
        AddFlag();
        // The balance and length checks match AddFlag's own limits; without them the loop would
        // spin once AddFlag stops counting. With 2 lit, stock 3 and Fill(3), the target is 5 but
        // it ends at 3.
        while (currentFlagNumber < target && currentFlagNumber < InventorySize && currentFlagNumber < flags.Length)
        {
            var waited = 0f;
            while (waited < entryAnimationTime)
            {
                waited += Time.DeltaTime;
                yield return null;
            }
            // One extra frame passes after the wait: at 0.1 s per frame and a 0.2 s entry time,
            // the next flag comes three frames later.
            yield return null;
            AddFlag();
        }
        fillIsRunning = false;
    }
}
