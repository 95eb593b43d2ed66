/*
 * Holds the look and the target level of one button. LevelSelector calls InitializeButton first,
 * which stores the 0-based episode and level indices; sprites, puzzle picture and text colour are
 * then picked by parentEpisode. Later refreshes change only lock, stars, markers and the number's
 * visibility. A click uses the stored indices to find the level and hands it to a level loader
 * shared by the buttons.
 */
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// One level button: its episode's sprites and text colour, stars, puzzle part and coin marker; a click starts
/// loading the level, and the page's slide-out switches to it. Main thread; lives with scene 1.
/// </summary>
public class LevelSelectorButton : Behaviour
{
    public sealed class Sprites
    {
        public Sprite? EP1Normal;
        public Sprite? EP2Normal;
        public Sprite? EP3Normal;
        public Sprite? EP4Normal;
        public Sprite? EP1Pressed;
        public Sprite? EP2Pressed;
        public Sprite? EP3Pressed;
        public Sprite? EP4Pressed;
        public Sprite? EP1Disabled;
        public Sprite? EP2Disabled;
        public Sprite? EP3Disabled;
        public Sprite? EP4Disabled;
    }

    public sealed class Stars
    {
        public Sprite? oneStar;
        public Sprite? twoStars;
        public Sprite? threeStars;
    }

    public sealed class Puzzles
    {
        public Sprite? ep1Puzzle;
        public Sprite? ep2Puzzle;
        public Sprite? ep3Puzzle;
    }

    public sealed class Colors
    {
        public Color episodeOne = Color.White;
        public Color episodeTwo = Color.White;
        public Color episodeThree = Color.White;
        public Color episodeFour = Color.White;
    }

    /// <summary>
    /// Static, so it can outlive the loader's scene; the click handler therefore checks that it is
    /// still alive before using it.
    /// </summary>
    private static LevelLoader? levelLoader;

    public Sprites sprites = new();
    public Stars stars = new();
    public Puzzles puzzles = new();
    public Colors colors = new();
    public Image? starDisplay;
    public Image? puzzleDisplay;
    public Image? coinDisplay;
    /// <summary>
    /// LevelSelector compares this with the level's own lock to decide whether to call UnlockButton
    /// or LockButton.
    /// </summary>
    public bool locked = true;
    public int starRating;
    public int parentEpisode;
    public int levelIndex;
    public Image? image;
    public Button? button;
    public SceneObject? text;

    public int ParentEpisode => parentEpisode;

    /// <summary>
    /// Takes 0-based indices. parentEpisode has to be set before the sprite and colour steps, which
    /// select by it. Stars are not set here; LevelSelector passes them to UpdateStarDisplay
    /// afterwards.
    /// </summary>
    public void InitializeButton(int world, int level, bool locked, bool puzzleGathered, bool allCoinsGathered)
    {
        parentEpisode = world;
        this.locked = locked;
        button ??= GetComponent<Button>();
        image ??= GetComponent<Image>();
        text ??= Transform.Find("Text")?.SceneObject;
        // The sprites first: the button takes its disabled look from them when it is locked.
        SetButtonSprites();
        if (locked)
            LockButton();
        else
            UnlockButton();
        // Runs after the lock step, so puzzleGathered has the last word on the puzzle display that
        // LockButton hides.
        UpdateSprite(puzzleGathered, allCoinsGathered);
        SetTextColor();
        levelIndex = level;
        if (text?.GetComponent<Label>() is { } label)
            label.Text = (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Without a button component, locked keeps its old value, as in LockButton. The star display
    /// is left as it is; UpdateStarDisplay shows it.
    /// </summary>
    public void UnlockButton()
    {
        if (button is null)
            return;
        locked = false;
        button.Interactable = true;
    }

    /// <summary>
    /// Hides stars and puzzle part but not the coin marker, which only UpdateSprite switches.
    /// </summary>
    public void LockButton()
    {
        if (button is null)
            return;
        locked = true;
        button.Interactable = false;
        starDisplay?.SceneObject.SetActive(false);
        puzzleDisplay?.SceneObject.SetActive(false);
    }

    public void UpdateStarDisplay(int n)
    {
        // Recorded even when there is no star image, so LevelSelector does not pass the same
        // rating again on the next refresh.
        starRating = n;
        if (starDisplay is null)
            return;
        starDisplay.SceneObject.SetActive(true);
        var sprite = n switch
        {
            1 => stars.oneStar,
            2 => stars.twoStars,
            3 => stars.threeStars,
            _ => null,
        };
        // A rating outside 1 to 3 has no sprite, so the display is shown with the picture it
        // already had.
        if (sprite is not null)
            starDisplay.Sprite = sprite;
    }

    /// <summary>
    /// Does nothing without the button's own image, even when puzzle and coin displays exist.
    /// </summary>
    public void UpdateSprite(bool puzzleGathered, bool allCoinsGathered)
    {
        if (image is null)
            return;
        if (puzzleDisplay is not null)
        {
            puzzleDisplay.SceneObject.SetActive(puzzleGathered);
            // Puzzle sprites exist for indices 0 to 2; with any other index the display is still
            // switched on or off but keeps its sprite.
            var sprite = parentEpisode switch
            {
                0 => puzzles.ep1Puzzle,
                1 => puzzles.ep2Puzzle,
                2 => puzzles.ep3Puzzle,
                _ => null,
            };
            if (puzzleGathered && sprite is not null)
                puzzleDisplay.Sprite = sprite;
        }
        coinDisplay?.SceneObject.SetActive(allCoinsGathered);
    }

    public void SetButtonSprites()
    {
        if (image is null || button is null)
            return;
        // Index 0 takes the EP1 set and 3 the EP4 set. Any other index yields the sprites already
        // in place, so the assignments below change nothing.
        var (normal, pressed, disabled) = parentEpisode switch
        {
            0 => (sprites.EP1Normal, sprites.EP1Pressed, sprites.EP1Disabled),
            1 => (sprites.EP2Normal, sprites.EP2Pressed, sprites.EP2Disabled),
            2 => (sprites.EP3Normal, sprites.EP3Pressed, sprites.EP3Disabled),
            3 => (sprites.EP4Normal, sprites.EP4Pressed, sprites.EP4Disabled),
            _ => (image.Sprite, button.SpriteState.PressedSprite, button.SpriteState.DisabledSprite),
        };
        image.Sprite = normal;
        button.SpriteState = new SpriteState { PressedSprite = pressed, DisabledSprite = disabled };
    }

    public void SetTextColor()
    {
        if (text?.GetComponent<Label>() is not { } label)
            return;
        // Index 0 has no arm of its own: it shares the default with every unknown index and takes
        // episodeOne.
        label.Color = parentEpisode switch
        {
            1 => colors.episodeTwo,
            2 => colors.episodeThree,
            3 => colors.episodeFour,
            _ => colors.episodeOne,
        };
    }

    /// <summary>A locked level shows no number.</summary>
    public void UpdateButtonText() => text?.SetActive(button is { Interactable: true });

    /// <summary>
    /// Disables the button and image components rather than the object, so scripts on it stay
    /// active and locked is not changed.
    /// </summary>
    public void HideButton()
    {
        if (button is not null)
            button.Enabled = false;
        text?.SetActive(false);
        if (image is not null)
            image.Enabled = false;
    }

    public void onLevelButtonClicked()
    {
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
        SoundManager.PauseMusic();
        // Searches the scene on the first click and again once the cached loader is gone;
        // otherwise the search is skipped.
        if (!levelLoader.IsAlive())
            levelLoader = Scenes.FindObjectOfType<LevelLoader>();
        var level = LevelManager.Instance?.GetLevelByIndex(parentEpisode, levelIndex);
        if (levelLoader is null || level is null)
        {
            Log.Error($"level button {parentEpisode}/{levelIndex}: no level loader or no such level");
            return;
        }
        levelLoader.LoadLevelAsync(level);
    }
}
