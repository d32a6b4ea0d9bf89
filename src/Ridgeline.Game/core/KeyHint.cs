using Ridgeline.Engine;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Core;

/// <summary>
/// Key names on a HUD label in the shown language: one key in brackets ("[Leertaste]"), or a
/// phrase filled with several. A key for a bindable action follows its binding, so the hint
/// never names a key that no longer does the job.
/// </summary>
public sealed class KeyHint : Behaviour
{
    public Label? label;
    string _phraseId = "";

    /// <summary>The phrase with {0}, {1}… for the keys; empty: the first key alone, in brackets.</summary>
    public string phraseId
    {
        get => _phraseId;
        set { _phraseId = value ?? ""; if (isActiveAndEnabled) Refresh(); }
    }
    /// <summary>The action each slot names; <see cref="fixedKeys"/> holds the key of a slot whose action is null.</summary>
    public GameAction?[] actions = Array.Empty<GameAction?>();
    public Key[] fixedKeys = Array.Empty<Key>();
    /// <summary>Names the key that taps the notes (<see cref="ControlBindings.NoteKey"/>) in place of slot 0.</summary>
    public bool namesNoteKey;

    LocalizationKit? _kit;
    SettingsHolder? _settings;

    /// <summary>A phrase naming the key that taps the notes, whichever that is under the bindings.</summary>
    public static KeyHint Note(Label label, string phraseId)
    {
        var h = label.gameObject.AddComponent<KeyHint>();
        h.label = label;
        h.actions = new GameAction?[] { null };
        h.fixedKeys = new[] { Key.Enter };
        h.namesNoteKey = true;
        h.phraseId = phraseId;
        if (h.isActiveAndEnabled) h.Refresh();
        return h;
    }

    /// <summary>A hint for one key: an action's, or a fixed one where <paramref name="action"/> is null.</summary>
    public static KeyHint On(Label label, GameAction? action, Key fixedKey = Key.None)
    {
        var h = label.gameObject.AddComponent<KeyHint>();
        h.label = label;
        h.actions = new[] { action };
        h.fixedKeys = new[] { fixedKey };
        if (h.isActiveAndEnabled) h.Refresh();
        return h;
    }

    protected override void OnEnable()
    {
        _kit = Runtime.System<LocalizationKit>();
        _kit.LanguageChanged += Refresh;
        _settings = GameSettings.For(Runtime);
        _settings.changed += FollowSettings;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_kit is not null) _kit.LanguageChanged -= Refresh;
        if (_settings is not null) _settings.changed -= FollowSettings;
    }

    void FollowSettings(GameSettings _) => Refresh();

    public void Refresh()
    {
        if (label is null || actions.Length == 0) return;
        var bindings = ControlBindings.From(GameSettings.For(Runtime).current);
        var names = new object?[actions.Length];
        for (int i = 0; i < actions.Length; i++)
            names[i] = ControlBindings.KeyName(actions[i] is { } a ? bindings.KeyOf(a) : i == 0 && namesNoteKey ? bindings.NoteKey : i < fixedKeys.Length ? fixedKeys[i] : Key.None);
        var kit = Runtime.System<LocalizationKit>();
        label.text = _phraseId.Length > 0 ? kit.Format(_phraseId, names) : "[" + names[0] + "]";
    }
}
