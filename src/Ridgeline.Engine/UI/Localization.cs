namespace Ridgeline.Engine.UI;

/// <summary>
/// The current language of one runtime and the texts bound to it. <see cref="SetLanguage"/>
/// switches every bound text; assigning <see cref="CurrentLanguage"/> only records the name.
/// An empty or unknown name, or a language the backend has no font for, falls back to English
/// with a log line. Game code uses the static <see cref="Localization"/> front.
/// </summary>
public sealed class LocalizationKit : IRuntimeSystem
{
    public const string DefaultLanguage = "English";

    /// <summary>The game's languages in the order of the language drop-down.</summary>
    public static readonly IReadOnlyList<string> Languages = new[]
    {
        "English", "Chinese", "French", "Russian", "German", "Korean",
        "Indonesian", "Japanese", "Dutch", "Italian", "Turkish", "Spanish",
    };

    readonly GameRuntime _rt;
    readonly List<LocalizedLabel> _bound = new(64);
    string _current = DefaultLanguage;
    string _shown = DefaultLanguage;

    public LocalizationKit(GameRuntime runtime) { _rt = runtime; }

    public PhraseTables tables { get; set; } = PhraseTables.Shared;

    /// <summary>Raised after <see cref="SetLanguage"/> switched the texts (for texts built in code).</summary>
    public event Action? LanguageChanged;

    /// <summary>
    /// The current-language value. Assigning it records the name and switches no shown text;
    /// <see cref="SetLanguage"/> is the switch.
    /// </summary>
    public string CurrentLanguage
    {
        get => _current;
        set => _current = value ?? "";
    }

    /// <summary>The language whose texts are shown.</summary>
    public string ShownLanguage => _shown;

    /// <summary>Sets the language by name and switches every bound text. Returns the language now shown.</summary>
    public string SetLanguage(string? name)
    {
        string target = name ?? "";
        if (target.Length == 0)
        {
            _rt.Log.Warn($"Language name is empty; showing {DefaultLanguage}.");
            target = DefaultLanguage;
        }
        else if (!tables.HasLanguage(target))
        {
            _rt.Log.Warn($"No phrase table for language '{target}'; showing {DefaultLanguage}.");
            target = DefaultLanguage;
        }
        else if (target != DefaultLanguage && !_rt.Render.canDrawText(tables.SampleText(target)))
        {
            _rt.Log.WarnOnce("lang-font-" + target, $"No font can draw {target} text; showing {DefaultLanguage}.");
            target = DefaultLanguage;
        }
        _current = target;
        _shown = target;
        for (int i = 0; i < _bound.Count; i++) _bound[i].Refresh();
        try { LanguageChanged?.Invoke(); }
        catch (Exception ex) { _rt.Log.Error($"A language listener failed: {ex}"); }
        return target;
    }

    /// <summary>Text of a phrase in the shown language; English when the language lacks it; the id itself when no table has it.</summary>
    public string Get(string id)
    {
        if (tables.TryGet(_shown, id, out var s)) return s;
        if (tables.TryGet(DefaultLanguage, id, out s)) return s;
        // said once per id; asked again (a label every kill) it costs nothing
        if (_missing.Add(id)) _rt.Log.WarnOnce("phrase-" + id, $"No phrase '{id}' in any table.");
        return id;
    }

    readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    public bool Has(string id) => tables.TryGet(DefaultLanguage, id, out _) || tables.TryGet(_shown, id, out _);

    /// <summary>A phrase with {0}, {1}... filled in.</summary>
    public string Format(string id, params object?[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(id), args);

    internal void Bind(LocalizedLabel l) { if (!_bound.Contains(l)) _bound.Add(l); }
    internal void Unbind(LocalizedLabel l) => _bound.Remove(l);
    public int BoundCount => _bound.Count;

    public int Order => 90;
    public void FixedStep(float dt) { }
    public void FrameUpdate(float dt) { }
    public void SceneUnloading() { }
}

/// <summary>Static front of the current runtime's <see cref="LocalizationKit"/>.</summary>
public static class Localization
{
    public static LocalizationKit Kit =>
        (GameRuntime.Current ?? throw new InvalidOperationException("No game runtime is running.")).System<LocalizationKit>();

    public static IReadOnlyList<string> Languages => LocalizationKit.Languages;
    public static string SetLanguage(string? name) => Kit.SetLanguage(name);
    public static string CurrentLanguage { get => Kit.CurrentLanguage; set => Kit.CurrentLanguage = value; }
    public static string ShownLanguage => Kit.ShownLanguage;
    public static string Get(string id) => Kit.Get(id);
    public static string Format(string id, params object?[] args) => Kit.Format(id, args);
}

/// <summary>Binds the <see cref="Label"/> on its object to a phrase; the text follows the language.</summary>
public sealed class LocalizedLabel : Behaviour
{
    string _phraseId = "";
    Label? _label;
    LocalizationKit? _kit;

    public string phraseId
    {
        get => _phraseId;
        set { _phraseId = value ?? ""; Refresh(); }
    }

    protected internal override void Awake() => _label = GetComponent<Label>();

    protected internal override void OnEnable()
    {
        _kit = Runtime.System<LocalizationKit>();
        _kit.Bind(this);
        Refresh();
    }

    protected internal override void OnDisable() => _kit?.Unbind(this);

    protected internal override void OnDestroy() => _kit?.Unbind(this);

    public void Refresh()
    {
        if (_kit is null || _phraseId.Length == 0) return;
        _label ??= GetComponent<Label>();
        if (_label is not null) _label.text = _kit.Get(_phraseId);
    }
}
