/*
 * Shows one game of the strip: MoreGames_MainMenu.Create sets myData, then calls SetDetail to copy
 * it to the widgets, while a click reads the link from myData itself.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;
using Ridgeline.Game.Crosspromo;

namespace Orvanta;

/// <summary>One entry of the more-games strip: icon, title and a download button for its own store page.</summary>
public class MoreGamesList : Behaviour
{
    public Label? title;
    public Image? icon;
    public Button? Download;
    public MoreGames_MainMenu.Data? myData;

    bool _wired;

    protected override void Awake()
    {
        // A second listener would open the page twice per click.
        if (_wired || Download is null) return;
        _wired = true;
        Download.onClick.AddListener(OnButtonClick);
    }

    public void SetDetail()
    {
        if (myData is null) return;
        if (title is not null) title.text = myData.name;
        if (icon is not null) icon.sprite = myData.sprite;
    }

    public void OnButtonClick()
    {
        if (myData is null) return;
        var data = MoreGameData.Instance;
        // Both branches reach ExternalLinks.Open, so the button still works once the catalogue
        // object is gone.
        if (data is not null && !data.IsDestroyed) data.OpenUrl(myData.path);
        else ExternalLinks.Open(Runtime, myData.path);
    }
}
