using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Player;

/// <summary>The HUD's texts and key hints in the real "GamePlay" scene follow the language and the bindings.</summary>
public sealed class KeyHintTests : IDisposable
{
    readonly TestHost _host;

    public KeyHintTests()
    {
        GamePhrases.EnsureLoaded();
        // a German save started straight in the battlefield, as `--scene GamePlay` does
        _host = new TestHost(rt => { rt.Prefs.SetString(PrefKeys.Language, "German"); GameSetup.Install(rt); });
        GameController.Instance.ChooseLevel(1, 1);
        _host.Load(GamePlayScene.Name);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    string Text(string button, string child)
    {
        var b = _host.Runtime.FindIncludingInactive(button)!;
        return b.GetComponentsInChildren<Label>(true).First(l => l.gameObject.name == child).text;
    }

    [Fact]
    public void A_stored_language_shows_on_the_hud_with_its_own_key_names_and_they_follow_a_rebinding()
    {
        Assert.Equal("Ziehe auf der linken Bildschirmhälfte, um zu zielen.", Text("LookStep", "Text"));
        Assert.Equal("[Esc]", Text("PauseBtn", "Key"));
        Assert.Equal("SHOP", Text("StoreBtn", "Text"));

        // the fire button comes with the second tutorial step, named as bound then
        var settings = GameSettings.For(_host.Runtime);
        ControlBindings.Bind(settings.current, GameAction.Fire, Key.LeftControl);
        settings.Apply(save: false);
        var fire = _host.Runtime.FindIncludingInactive("FireBtn")!;
        fire.SetActive(true);
        Assert.Equal("[L-Strg]", Text("FireBtn", "Key"));
        Assert.Equal("FEUER", Text("FireBtn", "Text"));
        // the tutorial step that teaches firing names the same key
        _host.Runtime.FindIncludingInactive("FireStep")!.SetActive(true);
        Assert.Equal("oder halte L-Strg gedrückt", Text("FireStep", "DesktopHint"));
        // the start step names the key that taps the notes as the keyboard's own word
        _host.Runtime.FindIncludingInactive("StartStep")!.SetActive(true);
        Assert.Equal("oder drücke Eingabe", Text("StartStep", "DesktopHint"));

        // shown, it follows a language switch and a rebinding at once
        _host.Runtime.System<LocalizationKit>().SetLanguage("French");
        Assert.Equal("[Ctrl G]", Text("FireBtn", "Key"));
        Assert.Equal("FEU", Text("FireBtn", "Text"));
        Assert.Equal("[Échap]", Text("PauseBtn", "Key"));
        ControlBindings.Bind(settings.current, GameAction.Fire, Key.Space);
        settings.Apply(save: false);
        Assert.Equal("[Espace]", Text("FireBtn", "Key"));
        Assert.Equal("ou appuyez sur Entrée", Text("StartStep", "DesktopHint"));
        ControlBindings.Bind(settings.current, GameAction.Fire, Key.Enter);
        settings.Apply(save: false);
        Assert.Equal("ou appuyez sur Espace", Text("StartStep", "DesktopHint"));
    }

    [Fact]
    public void The_start_panels_line_of_keys_names_every_bound_key_in_the_language()
    {
        _host.Runtime.FindIncludingInactive("basicPanel")!.SetActive(true);
        Assert.Equal("Maus: links ziehen oder rechte Taste halten zum Umsehen   Leertaste Feuer   Q Wechsel   R Rakete   H Medikit   E Rüstung   Esc Pause",
            Text("basicPanel", "Keys"));
    }
}
