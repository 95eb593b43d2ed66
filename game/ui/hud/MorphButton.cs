/*
 * Turns a click into a shape request on the player and keeps the button's usable state in step
 * with stock, running morphs and level configuration. SetUp runs once, from Start or from the
 * first level start, whichever comes first; it reads the level row, subscribes to stock changes
 * and picks the flag row that OnLevelStart then fills. A click sets buttonWasClicked, and the
 * ball's start and end events use that flag to lock and unlock this button. Stock gained later
 * arrives through OnBalanceChanged and becomes new flags in the active row.
 */
using Engine;
using Framework;
using Game.Core;
using Game.Play;

namespace Game.UI;

/// <summary>
/// One morph button (cube, star or molecule): asks the ball for its shape and, where the level counts morphs,
/// spends one item and shows the stock as a flag row. Buttons the level switched off stay off. Main thread;
/// lives with the HUD.
/// </summary>
public class MorphButton : Behaviour
{
    public enum MorphType
    {
        Cube = 0,
        Star = 1,
        Molecule = 2,
    }

    public enum MorphNumberBounds
    {
        Normal = 3,
        Expanded = 5,
    }

    public Button? thisButton;
    public MorphButtonTagGroup? NormalMorphCounter;
    public MorphButtonTagGroup? ExpandedMorphCounter;
    public GlobalCounter? globalCounter;
    public Animator? ButtonAnimator;
    public MorphType thisMorphType;
    public MorphNumberBounds maxMorphNumber = MorphNumberBounds.Normal;
    public bool animateFlagInitialization = true;
    public float timeForAnimation = 0.2f;
    public bool isMorphing;
    public string itemID = "";
    /// <summary>
    /// The row picked by SetUpRows, or null while the inventory is disabled, which turns the flag
    /// calls made through it into no-ops.
    /// </summary>
    public MorphButtonTagGroup? activeMorphButtonTags;
    public bool inventoryDisabled;
    public bool flagsEmpty;
    /// <summary>
    /// Set by a click and cleared when the morph ends. The ball's events reach this button for all
    /// three shapes, so this flag is what ties a morph to the button that caused it.
    /// </summary>
    public bool buttonWasClicked;
    public Shapeshifting? playerMorphScript;
    public bool isInitialized;
    /// <summary>
    /// Remembers a level start that arrived before SetUp, so that SetUp can replay it at its end.
    /// </summary>
    public bool levelStarted;
    public bool ploppOnLevelStart;

    private bool disabledByLevel;
    /// <summary>
    /// Kept from OnEnable so that OnDisable detaches from the same ball it attached to.
    /// </summary>
    private PlayerController? ball;

    public bool DisabledByLevel => disabledByLevel;

    /// <summary>The inventory item a shape's button spends.</summary>
    public static string ItemIdOf(MorphType type) => type switch
    {
        MorphType.Cube => InventoryWrapper.MorphCubeItemID,
        MorphType.Star => InventoryWrapper.MorphStarItemID,
        _ => InventoryWrapper.MorphMoleculeItemID,
    };

    protected override void Awake()
    {
        itemID = ItemIdOf(thisMorphType);
        if (globalCounter is not null)
            globalCounter.ItemID = itemID;
    }

    protected override void OnEnable()
    {
        // Removing before adding keeps one subscription even if the handler was already attached;
        // the listeners below follow the same pattern.
        IngameUI.OnLevelStart -= OnLevelStart;
        IngameUI.OnLevelStart += OnLevelStart;
        ball = IngameUI.Ball();
        if (ball is null)
            return;
        foreach (var started in new[] { ball.events.OnMorphCubeStarted, ball.events.OnMorphStarStarted, ball.events.OnMorphMoleculeStarted })
        {
            started.RemoveListener(OnMorphStarted);
            started.AddListener(OnMorphStarted);
        }
        ball.events.OnMorphEnded.RemoveListener(OnMorphEnded);
        ball.events.OnMorphEnded.AddListener(OnMorphEnded);
        ball.events.OnPlayerResetFinished.RemoveListener(OnPlayerReset);
        ball.events.OnPlayerResetFinished.AddListener(OnPlayerReset);
        // On the first enable SetUp has not yet read inventoryDisabled, so it subscribes itself;
        // this branch restores the subscription when the button is enabled again later.
        if (isInitialized && !inventoryDisabled)
            Listen();
    }

    protected override void OnDisable()
    {
        // These two events are static and would keep calling a disabled button, so they are
        // detached before the early return for a missing ball.
        IngameUI.OnLevelStart -= OnLevelStart;
        InventoryWrapper.OnItemBalanceChanged -= OnBalanceChanged;
        if (ball is null)
            return;
        ball.events.OnMorphCubeStarted.RemoveListener(OnMorphStarted);
        ball.events.OnMorphStarStarted.RemoveListener(OnMorphStarted);
        ball.events.OnMorphMoleculeStarted.RemoveListener(OnMorphStarted);
        ball.events.OnMorphEnded.RemoveListener(OnMorphEnded);
        ball.events.OnPlayerResetFinished.RemoveListener(OnPlayerReset);
    }

    protected override void Start()
    {
        if (!isInitialized)
            SetUp();
    }

    private void Listen()
    {
        InventoryWrapper.OnItemBalanceChanged -= OnBalanceChanged;
        InventoryWrapper.OnItemBalanceChanged += OnBalanceChanged;
    }

    private void SetUp()
    {
        playerMorphScript = SceneObject.FindWithTag("Player")?.GetComponent<Shapeshifting>();
        if (playerMorphScript is null)
            DebugHelper.LogError("The reference to the PlayerSphere could not be found. Check if the PlayerSphere has the Tag 'Player' and the 'Shapeshifting' Script is attached.");
        var row = Scenes.FindObjectOfType<ConfigurationManager>()?.GetCurrentLevelConfigData();
        if (row is null)
            DebugHelper.LogError("There was a Problem with the configuration. It seems that this Level doesn't have a configuration associated. Please fix this.");
        // Without a configuration row the flags count as visible, so the inventory stays enabled
        // and the button keeps its current visibility and interactable state.
        inventoryDisabled = !(row?.FlagsVisible ?? true);
        if (row is not null)
        {
            // Visible and activated are independent: a row with visible true and activated false
            // shows a button that cannot be pressed.
            var (visible, activated) = thisMorphType switch
            {
                MorphType.Cube => (row.CubeButtonVisible, row.CubeButtonActivated),
                MorphType.Star => (row.StarButtonVisible, row.StarButtonActivated),
                _ => (row.MoleculeButtonVisible, row.MoleculeButtonActivated),
            };
            // Stored before SetInteractable is called, because that method reads it, and it keeps
            // blocking later requests from flags or ended morphs.
            disabledByLevel = !activated;
            SceneObject.SetActive(visible);
            SetInteractable(activated);
        }
        var id = LevelManager.Instance?.CurrentLevel?.ID;
        // Only these three pairs of shape and level set the flag, which OnSlideInEnded later turns
        // into the animator trigger. No branch clears it, so a value set beforehand survives.
        if (thisMorphType == MorphType.Molecule && id == "ep01_lv4" || thisMorphType == MorphType.Cube && id == "ep01_lv8"
            || thisMorphType == MorphType.Star && id == "ep01_lv5")
            ploppOnLevelStart = true;
        if (!inventoryDisabled)
            Listen();
        SetUpRows();
        isInitialized = true;
        // isInitialized is already true here, so the replayed call goes past its set-up branch and
        // fills the row instead of entering SetUp again.
        if (levelStarted)
            OnLevelStart();
    }

    private void SetUpRows()
    {
        if (inventoryDisabled)
        {
            NormalMorphCounter?.SceneObject.SetActive(false);
            ExpandedMorphCounter?.SceneObject.SetActive(false);
            globalCounter?.SceneObject.SetActive(false);
            activeMorphButtonTags = null;
            return;
        }
        // A balance of exactly 1 selects the expanded row; any other balance selects the normal
        // one. Only the chosen row is activated, which matters because a row refuses flags while
        // inactive.
        maxMorphNumber = InventoryWrapper.GetItemBalance(InventoryWrapper.BiggerMorphReservoirItemID) == 1 ? MorphNumberBounds.Expanded : MorphNumberBounds.Normal;
        NormalMorphCounter?.SceneObject.SetActive(maxMorphNumber == MorphNumberBounds.Normal);
        ExpandedMorphCounter?.SceneObject.SetActive(maxMorphNumber == MorphNumberBounds.Expanded);
        activeMorphButtonTags = maxMorphNumber == MorphNumberBounds.Expanded ? ExpandedMorphCounter : NormalMorphCounter;
    }

    /// <summary>A level's switched-off button never becomes usable, whatever its stock or morphs do.</summary>
    private void SetInteractable(bool value)
    {
        if (thisButton is not null)
            thisButton.Interactable = value && !disabledByLevel;
    }

    public void OnLevelStart()
    {
        if (!isInitialized)
        {
            // Noted before SetUp so that SetUp calls back into this method once the rows exist;
            // returning afterwards avoids filling twice.
            levelStarted = true;
            SetUp();
            return;
        }
        if (inventoryDisabled || activeMorphButtonTags is null)
            return;
        // Also reached after a player reset, so the stock is read afresh each time. With none left
        // the button is locked before the row is told the count.
        var n = InventoryWrapper.GetItemBalance(itemID);
        if (n <= 0)
            SetInteractable(false);
        activeMorphButtonTags.InitializeFlags(thisMorphType, n, animateFlagInitialization, timeForAnimation);
    }

    public void onButtonClick()
    {
        // Set before the shape call, since OnMorphStarted ignores a start that comes without a
        // click.
        buttonWasClicked = true;
        switch (thisMorphType)
        {
            case MorphType.Cube:
                playerMorphScript?.ShapeCube();
                SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MorphButtonCube);
                break;
            case MorphType.Star:
                playerMorphScript?.ShapeStar();
                SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MorphButtonStar);
                break;
            default:
                playerMorphScript?.ShapeMolekule();
                SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MorphButtonMolecule);
                break;
        }
        // With the inventory disabled morphs are free: no flag is removed and no item is taken.
        if (inventoryDisabled)
            return;
        activeMorphButtonTags?.RemoveFlag();
        InventoryWrapper.TakeItem(itemID, 1);
    }

    public void OnMorphStarted()
    {
        // Starts caused by another button are ignored, as is a second start while this morph is
        // still running.
        if (!buttonWasClicked || isMorphing)
            return;
        isMorphing = true;
        SetInteractable(false);
    }

    public void OnMorphEnded()
    {
        if (!isMorphing || !buttonWasClicked)
            return;
        isMorphing = false;
        buttonWasClicked = false;
        // After the last item was spent the button stays locked; OnFlagsAreNotEmpty unlocks it
        // when a first flag returns.
        if (!flagsEmpty)
            SetInteractable(true);
    }

    public void OnPlayerReset() => OnLevelStart();

    public void OnFlagsAreEmpty()
    {
        flagsEmpty = true;
        SetInteractable(false);
    }

    public void OnFlagsAreNotEmpty()
    {
        // Cleared so that the end of a later morph may unlock the button again.
        flagsEmpty = false;
        SetInteractable(true);
    }

    public void AddMorphs(int n) => activeMorphButtonTags?.AddNumberOfFlags(n, true);

    public void OnSlideInEnded()
    {
        if (ploppOnLevelStart)
            ButtonAnimator?.SetTrigger("Plopp");
    }

    private void OnBalanceChanged(string id, int balance, int amountAdded)
    {
        // Spending and removal report no positive amount and are dropped here, because the click
        // has already removed its own flag.
        if (!isInitialized || amountAdded <= 0)
            return;
        if (id == itemID && balance >= 0)
            AddMorphs(amountAdded);
        else if (id == InventoryWrapper.BiggerMorphReservoirItemID)
        {
            // Moves the stock to the newly chosen row. With 3 items, the 3 are removed, the rows
            // are switched and started, and the 3 are given back; the gain reported for them
            // re-enters this handler through the first branch and lights 3 flags in the new row.
            var stock = InventoryWrapper.GetItemBalance(itemID);
            InventoryWrapper.RemoveItem(itemID, stock);
            SetUpRows();
            OnLevelStart();
            InventoryWrapper.GiveItem(itemID, stock);
        }
    }
}
