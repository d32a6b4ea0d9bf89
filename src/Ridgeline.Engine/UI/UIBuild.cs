using System.Numerics;

namespace Ridgeline.Engine.UI;

/// <summary>
/// Shorthands for building screens in code. Positions and sizes are canvas units; an anchor
/// is a point of the parent (0..1, y up), which is also the widget's pivot.
/// </summary>
public static class UIBuild
{
    public static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f),
        TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f),
        Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    /// <summary>A root object with a canvas (1280 × 720 reference, blend of width and height).</summary>
    public static Canvas Canvas(GameRuntime runtime, string name, int sortingOrder = 0)
    {
        var go = runtime.CreateObject(name);
        go.AddComponent<UIRect>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static UIRect Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = parent.CreateChild(name).AddComponent<UIRect>();
        r.Anchor(anchor.X, anchor.Y, position, size);
        return r;
    }

    /// <summary>A child stretched over its parent.</summary>
    public static UIRect Fill(GameObject parent, string name, float inset = 0f)
    {
        var r = parent.CreateChild(name).AddComponent<UIRect>();
        r.Stretch(inset, inset, inset, inset);
        return r;
    }

    public static Image Panel(GameObject parent, string name, Color color, float inset = 0f)
    {
        var img = Fill(parent, name, inset).gameObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    public static Image Image(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var img = Rect(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    public static Label Label(GameObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
                              TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var l = Rect(parent, name, anchor, position, size).gameObject.AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.alignment = align;
        l.color = color ?? Color.white;
        return l;
    }

    /// <summary>A button: a rounded solid image with a centred label child named "Text".</summary>
    public static Button Button(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
                                Color background, Action? onClick = null, float fontSize = 26f)
    {
        var img = Image(parent, name, anchor, position, size, background);
        img.cornerRadius = 8f;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var l = Fill(img.gameObject, "Text", 4f).gameObject.AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.alignment = TextAnchor.MiddleCenter;
        l.wrap = false;
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Label? ButtonLabel(Button b) => b.transform.Find("Text")?.gameObject.GetComponent<Label>();
}
