/*
 * Start picks one colour from each table through ColorFor and hands it to the background and the
 * start panel, which Awake has looked up where they were not assigned; an empty table leaves its
 * target's colour alone.
 */
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>Tints the level's background and start panel with the current episode's colour. Main thread; lives with the HUD.</summary>
public class EpisodeColorController : Behaviour
{
    public sealed class EpisodeColor
    {
        public string name = "";
        /// <summary>1-based episode number.</summary>
        public int episode;
        public Color color = Color.White;
    }

    public EpisodeColor[] backgroundColors = [];
    public EpisodeColor[] startPanelColors = [];
    public BackgroundColorChanger? background;
    public StartPanel? startPanel;

    protected override void Awake()
    {
        background ??= Scenes.FindObjectOfType<BackgroundColorChanger>();
        startPanel ??= Scenes.FindObjectOfType<StartPanel>();
    }

    protected override void Start()
    {
        if (ColorFor(backgroundColors) is { } back)
            background?.SetColor(back);
        if (ColorFor(startPanelColors) is { } panel)
            startPanel?.SetColor(panel);
    }

    private static Color? ColorFor(EpisodeColor[] colors)
    {
        if (colors.Length == 0)
            return null;
        var chosen = colors[0].color;
        var manager = LevelManager.Instance;
        // ParentEpisode counts from 0, the table from 1. Without a current level this is null,
        // which matches no entry, so the first colour stays.
        var episode = manager?.CurrentLevel?.ParentEpisode + 1;
        var n = Math.Min(manager?.Episodes.Count ?? 0, colors.Length);
        // Entries past the number of episodes are not compared, and among duplicates the last
        // match wins.
        for (var i = 0; i < n; i++)
            if (colors[i].episode == episode)
                chosen = colors[i].color;
        return chosen;
    }
}
