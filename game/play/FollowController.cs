using Engine;

namespace Game.Play;

/// <summary>
/// Root of the follower rig, which the ball creates once: its children follow the ball (a ground collider, the
/// ball's particles, the shadow sphere). The rig survives level loads, is handed each new ball, and goes
/// away when the main menu opens. Main thread.
/// </summary>
public class FollowController : Behaviour
{
    private const int mainMenuBuildIndex = 1;

    public Transform? playerTransform;

    /// <summary>Hands the ball to each follower's Initialize.</summary>
    public EventList<Transform> initializeFollower = new();

    public EventList onSceneLoaded = new();

    /// <summary>(Re)binds the rig to the ball; the ball calls it when it finds the rig already there.</summary>
    public void InitializeChildren()
    {
        if (!playerTransform.IsAlive())
            playerTransform = SceneObject.FindWithTag("Player")?.Transform;
        if (playerTransform is not null)
            initializeFollower.Invoke(playerTransform);
    }

    public void OnLevelFinishedLoading(Scene scene)
    {
        if (scene.BuildIndex == mainMenuBuildIndex)
            SceneObject.Destroy(SceneObject);
        else
            NotifiyChildrenOfSceneLoad();
    }

    public void NotifiyChildrenOfSceneLoad() => onSceneLoaded.Invoke();

    protected override void Awake()
    {
        InitializeChildren();
        SceneObject.KeepAcrossScenes();
    }

    protected override void OnEnable()
    {
        Scenes.SceneLoaded -= OnLevelFinishedLoading;
        Scenes.SceneLoaded += OnLevelFinishedLoading;
    }

    protected override void OnDisable() => Scenes.SceneLoaded -= OnLevelFinishedLoading;
}
