using Ridgeline.Engine;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Crosspromo;

/// <summary>
/// Buttons for the catalogue's first games (the exit panel's three): each shows its game's name,
/// and is hidden while the catalogue has no game for it, so no button leads nowhere.
/// </summary>
public sealed class OtherGameButtons : Behaviour
{
    public Button[] buttons = Array.Empty<Button>();
    MoreGameData? _data;

    protected override void OnEnable()
    {
        Listen();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_data is not null) _data.changed -= Refresh;
        _data = null;
    }

    void Listen()
    {
        var d = MoreGameData.Instance;
        if (ReferenceEquals(d, _data)) return;
        if (_data is not null) _data.changed -= Refresh;
        _data = d is null || d.IsDestroyed ? null : d;
        if (_data is not null) _data.changed += Refresh;
    }

    public void Refresh()
    {
        var d = _data;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b is null || b.IsDestroyed) continue;
            bool has = d is not null && !d.IsDestroyed && d.state == CatalogueState.Loaded && i < d.ElementLength && !string.IsNullOrEmpty(d.GameName[i]);
            b.gameObject.SetActive(has);
            if (!has) continue;
            var label = UIBuild.ButtonLabel(b);
            if (label is not null) label.text = d!.GameName[i]!;
        }
    }
}
