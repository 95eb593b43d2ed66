using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// One settings toggle, its kind given by its object's name ("MusicButton", "SoundButton", "LanguageButton"):
/// switches the global flag, stores the choice in the savegame and saves at once; the language toggle steps
/// through the languages. Shows its state through the animation integer "State". Main thread.
/// </summary>
public class SettingsToggleButton : Behaviour
{
    public enum ButtonState
    {
        Off = 0,
        On = 1,
    }

    public const string MusicButtonName = "MusicButton";
    public const string SoundButtonName = "SoundButton";
    public const string LanguageButtonName = "LanguageButton";
    public const string MuteKey = "mainMenu.settings.mute";
    public const string UnmuteKey = "mainMenu.settings.unmute";
    public const string CycleKey = "mainMenu.settings.cycle";

    public ButtonState state;
    public Animator? animator;
    public RawImage? FlagImage;
    public LocalizedText? HintText;

    public ButtonState State => state;

    public void toggleState()
    {
        state = state == ButtonState.On ? ButtonState.Off : ButtonState.On;
        animator?.SetInteger("State", (int)state);
    }

    public void ToggleMusic()
    {
        toggleState();
        Globals.IsMusicOn = state == ButtonState.On;
        var muted = !Globals.IsMusicOn;
        if (DataPersistence.NewSavegame is { } savegame)
            savegame.MusicMuted = muted;
        DataPersistence.Save();
        HintText?.SetKey(muted ? UnmuteKey : MuteKey);
        PlayClick();
        SoundManager.SwitchSoundPause(muted);
    }

    public void ToggleSound()
    {
        var wasOn = Globals.IsSoundOn;
        // The click is heard both ways: before switching off, after switching on.
        if (wasOn)
            PlayClick();
        toggleState();
        Globals.IsSoundOn = state == ButtonState.On;
        if (!Globals.IsSoundOn)
            SoundManager.ClearAudioSourcePool(false);
        if (!wasOn)
            PlayClick();
        var muted = !Globals.IsSoundOn;
        if (DataPersistence.NewSavegame is { } savegame)
            savegame.SoundMuted = muted;
        DataPersistence.Save();
        HintText?.SetKey(muted ? UnmuteKey : MuteKey);
    }

    public void ToggleLanguage()
    {
        PlayClick();
        var locales = Localization.Locales;
        if (locales.Count == 0)
            return;
        var next = locales[(locales.IndexOf(Localization.CurrentLocale) + 1) % locales.Count];
        Localization.LoadLanguage(next, true);
        ShowFlag();
    }

    protected override void OnEnable()
    {
        animator ??= GetComponent<Animator>();
        HintText ??= Transform.Find("Hint")?.SceneObject.GetComponent<LocalizedText>();
        var savegame = DataPersistence.NewSavegame;
        var muted = false;
        switch (Name)
        {
            case MusicButtonName:
                muted = savegame?.MusicMuted ?? false;
                HintText?.SetKey(muted ? UnmuteKey : MuteKey);
                break;
            case SoundButtonName:
                muted = savegame?.SoundMuted ?? false;
                HintText?.SetKey(muted ? UnmuteKey : MuteKey);
                break;
            case LanguageButtonName:
                FlagImage ??= Transform.Find("Flag")?.SceneObject.GetComponent<RawImage>();
                ShowFlag();
                HintText?.SetKey(CycleKey);
                break;
        }
        state = muted ? ButtonState.Off : ButtonState.On;
        if (animator is null)
            return;
        // The integer follows too, so that a look driven by it agrees with the first look.
        animator.SetInteger("State", (int)state);
        animator.SetTrigger(state == ButtonState.On ? "InitOn" : "InitOff");
    }

    private void ShowFlag()
    {
        if (FlagImage is not null && Localization.CurrentLanguage is { Texture: { } flag })
            FlagImage.Texture = flag;
    }

    private void PlayClick() => SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
}
