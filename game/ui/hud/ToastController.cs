using Engine;

namespace Game.UI;

/// <summary>
/// A small panel that slides in with a message, stays <see cref="timeToShow"/> real seconds and slides out;
/// a hide asked for while it slides waits for the slide's end. Main thread; lives with its scene.
/// </summary>
public class ToastController : Behaviour
{
    public float timeToShow = 1f;
    public EventList showToast = new();
    public EventList hideToast = new();
    public bool startTimer;
    public float timer;
    public bool isHiding;
    public bool isMoving;
    public bool pooledHideToastCommand;

    protected override void Start() => SceneObject.SetActive(false);

    protected override void Update()
    {
        if (startTimer)
        {
            if (timer >= timeToShow * Time.TimeScale)
            {
                timer = 0f;
                startTimer = false;
                HideToast();
            }
            else
                timer += Time.DeltaTime;
        }
        if (pooledHideToastCommand)
        {
            HideToast();
            startTimer = false;
        }
    }

    public void ShowToast()
    {
        SceneObject.SetActive(true);
        showToast.Invoke();
        isHiding = false;
    }

    public void StartTimer()
    {
        timer = 0f;
        startTimer = true;
    }

    public void SetIsMoving(bool moving) => isMoving = moving;

    public void HideToast()
    {
        if (isHiding)
            return;
        if (isMoving)
        {
            pooledHideToastCommand = true;
            return;
        }
        hideToast.Invoke();
        isHiding = true;
        startTimer = false;
        pooledHideToastCommand = false;
    }
}
