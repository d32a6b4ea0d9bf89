/*
 * Keeps a chosen index into a list of options and shows the matching text in a caption. Both ways
 * of setting the index go through Set, which clamps it, refreshes the caption and decides whether
 * listeners hear of it. A click toggles between Show and Hide. Show builds a blocker and a list
 * from scratch under the canvas root, so edits to the options while the list is open appear only
 * at the next opening. Hide destroys both objects.
 */
using System.Numerics;

namespace Ridgeline.Engine.UI;

/// <summary>
/// A drop-down: a caption showing the chosen option; a click opens the option list over the
/// screen (a scroll list when long), a click on an option chooses it, a click elsewhere closes.
/// Setting <see cref="value"/> raises <see cref="onValueChanged"/> only when it changes.
/// </summary>
public sealed class Dropdown : Selectable
{
    public sealed class OptionData
    {
        public string text;
        public Sprite? image;
        public OptionData(string text, Sprite? image = null) { this.text = text; this.image = image; }
    }

    public readonly List<OptionData> options = new();
    public Label? captionText;
    public readonly UIEvent<int> onValueChanged = new();

    // look of the list
    public float itemHeight = 40f;
    public float maxListHeight = 320f;
    public float fontSize = 22f;
    public Color listColor = new(0.12f, 0.13f, 0.15f, 0.97f);
    public Color itemColor = new(0.2f, 0.22f, 0.25f);
    public Color selectedItemColor = new(0.32f, 0.45f, 0.6f);
    public Color itemTextColor = Color.white;

    int _value;
    GameObject? _list, _blocker;

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public bool isShowing => _list is not null && !_list.IsDestroyed;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        // With no options yet only negatives are raised to 0, so an index set early is kept: 3
        // stays 3 with a blank caption, and adding five options then shows the fourth.
        if (options.Count > 0) v = Math.Clamp(v, 0, options.Count - 1);
        else v = Math.Max(0, v);
        // An unchanged index still refreshes the caption, since the option's text may have been
        // edited, but raises no event.
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts) { foreach (var t in texts) options.Add(new OptionData(t)); RefreshShownValue(); }
    /// <summary>
    /// Resets the index without raising onValueChanged.
    /// </summary>
    public void ClearOptions() { options.Clear(); _value = 0; RefreshShownValue(); }

    public void RefreshShownValue()
    {
        if (captionText is not null) captionText.text = _value < options.Count ? options[_value].text : "";
    }

    protected internal override void Awake() { base.Awake(); RefreshShownValue(); }
    /// <summary>
    /// The list hangs under the canvas root, not under this object, so disabling the drop-down
    /// would otherwise leave it on screen.
    /// </summary>
    protected internal override void OnDisable() { base.OnDisable(); Hide(); }

    protected override void Click(in PointerEvent e) { if (isShowing) Hide(); else Show(); }

    public void Show()
    {
        if (isShowing || options.Count == 0) return;
        var self = GetComponent<UIRect>();
        var canvas = self?.canvas ?? GetComponentInParent<Canvas>();
        if (self is null || canvas is null) return;
        var root = canvas.rectTransform;

        // blocker: closes the list on a click anywhere else
        _blocker = root.gameObject.CreateChild("Dropdown Blocker");
        var br = _blocker.AddComponent<UIRect>();
        br.Stretch();
        // Raycast skips a rectangle without a graphic, so the blocker needs an image even though
        // it is transparent.
        var bi = _blocker.AddComponent<Image>();
        bi.color = Color.clear;
        var bb = _blocker.AddComponent<Button>();
        bb.onClick.AddListener(Hide);

        // the list, under the caption, in the root's own space
        var sr = self.screenRect;
        var topLeft = root.ScreenToLocal(new Vector2(sr.x, sr.yMax));
        // Screen pixels to canvas units: 300 pixels at scale 1.5 give 200.
        float width = sr.width / MathF.Max(canvas.scaleFactor, 1e-4f);
        // At the default sizes eight options fill 320 units; a ninth makes the list scroll.
        float listH = MathF.Min(maxListHeight, options.Count * itemHeight);
        if (topLeft.Y - listH < root.localRect.y) topLeft.Y = root.localRect.y + listH; // keep on screen
        _list = root.gameObject.CreateChild("Dropdown List");
        var lr = _list.AddComponent<UIRect>();
        lr.anchorMin = lr.anchorMax = new Vector2(0.5f, 0.5f);
        lr.pivot = new Vector2(0f, 1f);
        lr.anchoredPosition = topLeft;
        lr.sizeDelta = new Vector2(width, listH);
        var li = _list.AddComponent<Image>();
        li.color = listColor;
        var scroll = _list.AddComponent<ScrollView>();
        scroll.Build();
        var group = scroll.content!.gameObject.AddComponent<VerticalLayoutGroup>();
        group.fitContent = true;
        for (int i = 0; i < options.Count; i++)
        {
            // A lambda capturing i would see its final value, options.Count, in every item.
            int index = i;
            var item = scroll.content.gameObject.CreateChild("Item " + i + ": " + options[i].text);
            var ir = item.AddComponent<UIRect>();
            ir.sizeDelta = new Vector2(width, itemHeight);
            var img = item.AddComponent<Image>();
            img.color = i == _value ? selectedItemColor : itemColor;
            var b = item.AddComponent<Button>();
            // Closes first, so onValueChanged listeners run with the list already gone.
            b.onClick.AddListener(() => { Hide(); value = index; });
            var text = item.CreateChild("Text");
            var tr = text.AddComponent<UIRect>();
            tr.Stretch(12f, 8f, 0f, 0f);
            var l = text.AddComponent<Label>();
            l.text = options[i].text;
            l.fontSize = fontSize;
            l.color = itemTextColor;
            l.alignment = TextAnchor.MiddleLeft;
            l.wrap = false;
        }
        // the chosen option in view
        if (options.Count > 1) scroll.verticalNormalizedPosition = 1f - (float)_value / (options.Count - 1);
    }

    public void Hide()
    {
        if (_list is not null && !_list.IsDestroyed) Runtime.DestroyImmediate(_list);
        if (_blocker is not null && !_blocker.IsDestroyed) Runtime.DestroyImmediate(_blocker);
        // Clearing both fields makes a repeated Hide do nothing.
        _list = _blocker = null;
    }
}
