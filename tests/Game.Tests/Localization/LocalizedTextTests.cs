/*
 * Checks that a LocalizedText keeps the Label beside it in step with its key, its count and the
 * current language. Each test builds a fresh world, which clears Localization, then registers an
 * English and a Russian pack before Initialize runs. Bound makes the pair under test, and
 * disposing the world clears Localization again, so no language carries over to the next test.
 */
using Engine;
using Game.Core;

namespace Game.Tests;

public sealed class LocalizedTextTests : IDisposable
{
    private readonly LocalizationWorld world = new();

    public LocalizedTextTests()
    {
        LocalizationWorld.Register("en-US", ("title", ["Store"]), ("coins", ["{n} coin", "{n} coins"]));
        // Russian picks among three forms by the last digits: 5 takes the third (монет) and 22 the
        // second (монеты), while English takes its second form for both.
        LocalizationWorld.Register("ru-RU", ("title", ["Магазин"]), ("coins", ["{n} монета", "{n} монеты", "{n} монет"]));
        Localization.Initialize();
    }

    public void Dispose() => world.Dispose();

    private static (Label Label, LocalizedText Text) Bound()
    {
        var owner = new SceneObject("Caption", new RectTransform());
        var label = owner.AddComponent<Label>();
        return (label, owner.AddComponent<LocalizedText>());
    }

    [Fact]
    public void A_bound_label_follows_its_key_its_count_and_every_language_change()
    {
        var (label, text) = Bound();
        text.SetKey("title");
        Assert.Equal("Store", label.Text);

        Localization.LoadLanguage("ru-RU", false);
        Assert.Equal("Магазин", label.Text);

        text.UsePlural = true;
        text.SetKey("coins");
        text.Num = 5;
        Assert.Equal("5 монет", label.Text);
        text.Num = 22;
        Assert.Equal("22 монеты", label.Text);

        // The count of 22 survives the switch, so the text is rebuilt from key and count.
        Localization.LoadLanguage("en-US", false);
        Assert.Equal("22 coins", label.Text);
    }

    [Fact]
    public void A_disabled_label_stops_listening_and_catches_up_when_enabled_again()
    {
        var (label, text) = Bound();
        text.SetKey("title");
        text.Enabled = false;
        Localization.LoadLanguage("ru-RU", false);
        Assert.Equal("Store", label.Text);

        text.Enabled = true;
        Assert.Equal("Магазин", label.Text);

        SceneObject.Destroy(text.SceneObject);
        // The step lets the destruction finish, so the text that stays Russian proves the listener
        // is gone.
        world.Host.Step();
        Localization.LoadLanguage("en-US", false);
        Assert.Equal("Магазин", label.Text);
    }

    [Fact]
    public void A_disabled_label_still_shows_a_new_count_or_key()
    {
        var (label, text) = Bound();
        text.UsePlural = true;
        text.SetKey("coins");
        text.Enabled = false;

        // Disabling cuts off language changes only; setting Num or the key still rewrites the
        // label at once.
        text.Num = 3;
        Assert.Equal("3 coins", label.Text);
        text.SetKey("title");
        Assert.Equal("Store", label.Text);
    }

    [Fact]
    public void A_missing_key_shows_the_key()
    {
        var (label, text) = Bound();
        text.SetKey("no.such.key");
        Assert.Equal("no.such.key", label.Text);
    }
}
