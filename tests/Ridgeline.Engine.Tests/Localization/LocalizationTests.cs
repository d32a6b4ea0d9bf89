/*
 * Tests how switching language reaches the labels on screen and what happens when a language, a
 * phrase or a glyph is missing. Make builds a host with three phrase tables and two labels bound
 * by phrase id; tests then call SetLanguage on the kit and read the labels' text. English serves
 * as the fallback throughout.
 */
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;

namespace Ridgeline.Engine.Tests.Localization;

public class LocalizationKitTests
{
    static (TestHost host, LocalizationKit kit, Label play, Label store) Make()
    {
        var host = new TestHost();
        var tables = new PhraseTables();
        tables.Add("English", new Dictionary<string, string> { ["play"] = "Play", ["store"] = "Store" });
        tables.Add("French", new Dictionary<string, string> { ["play"] = "Jouer", ["store"] = "Boutique" });
        tables.Add("Japanese", new Dictionary<string, string> { ["play"] = "プレイ" }); // "store" missing: English shows
        var kit = host.Runtime.System<LocalizationKit>();
        kit.tables = tables;
        var canvas = UIBuild.Canvas(host.Runtime, "Canvas");
        Label Bound(string id)
        {
            // The label starts with empty text, so any text the tests read was put there through
            // its phrase id.
            var l = UIBuild.Label(canvas.gameObject, id, "", 20, UIBuild.Center, default, new(100, 40));
            l.gameObject.AddComponent<LocalizedLabel>().phraseId = id;
            return l;
        }
        return (host, kit, Bound("play"), Bound("store"));
    }

    [Fact]
    public void Setting_a_language_switches_every_bound_text()
    {
        var (host, kit, play, store) = Make();
        using var _ = host;
        Assert.Equal("Play", play.text);
        // SetLanguage returns the language really in force, which may differ from the one asked
        // for.
        Assert.Equal("French", kit.SetLanguage("French"));
        Assert.Equal(("Jouer", "Boutique"), (play.text, store.text));
        kit.SetLanguage("Japanese");
        Assert.Equal(("プレイ", "Store"), (play.text, store.text));
        // The static lookup has to follow the kit's language too, not only the bound labels.
        Assert.Equal("プレイ", Ridgeline.Engine.UI.Localization.Get("play"));
    }

    [Fact]
    public void Assigning_the_current_language_directly_switches_nothing()
    {
        var (host, kit, play, _) = Make();
        using var __ = host;
        // The property only stores the name; labels and ShownLanguage stay on English until
        // SetLanguage is called.
        kit.CurrentLanguage = "French";
        Assert.Equal("French", kit.CurrentLanguage);
        Assert.Equal("Play", play.text);
        Assert.Equal("English", kit.ShownLanguage);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Klingon")]
    [InlineData("french")]
    public void An_empty_or_unknown_name_keeps_English_and_is_logged(string? name)
    {
        var (host, kit, play, _) = Make();
        using var __ = host;
        // Moving to French first makes the fallback visible as a change back to English.
        kit.SetLanguage("French");
        Assert.Equal("English", kit.SetLanguage(name));
        Assert.Equal("Play", play.text);
        Assert.Contains(host.Log.Recent(), l => l.Contains("English"));
    }

    [Fact]
    public void A_language_the_backend_cannot_draw_falls_back_to_English_with_one_log_line()
    {
        var (host, kit, play, _) = Make();
        using var __ = host;
        string? asked = null;
        // Refuses text containing that character and keeps the last text it was asked about, which
        // proves that the language's own phrases were probed.
        host.Runtime.Render.canDrawText = s => { asked = s; return !s.Contains('プ'); };
        kit.SetLanguage("Japanese");
        kit.SetLanguage("Japanese");
        Assert.Equal("Play", play.text);
        Assert.Contains('プ', asked!);
        Assert.Single(host.Log.Recent(), l => l.Contains("No font can draw Japanese"));
        kit.SetLanguage("French");
        Assert.Equal("Jouer", play.text);
    }

    [Fact]
    public void A_label_enabled_later_shows_the_current_language_and_unknown_ids_show_themselves()
    {
        var (host, kit, play, _) = Make();
        using var __ = host;
        // The switch happens while the label is inactive, so it has to pick up the language when
        // enabled again.
        play.gameObject.SetActive(false);
        kit.SetLanguage("French");
        play.gameObject.SetActive(true);
        Assert.Equal("Jouer", play.text);
        Assert.Equal("no_such_phrase", kit.Get("no_such_phrase"));
    }
}
