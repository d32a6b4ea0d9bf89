using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Ads;

/// <summary>
/// The share button. A desktop has no share sheet, so the title and the text go to the
/// clipboard and a notice on screen says so.
/// </summary>
public class Share : Behaviour
{
    public string title = "";
    public string content = "";
    /// <summary>When set, the text is this phrase in the player's language (and the game's page, when one is set up).</summary>
    public string contentPhraseId = "";

    public void share() => CallShare(title, "", CurrentContent());

    string CurrentContent()
    {
        if (contentPhraseId.Length == 0) return content;
        var text = Ridgeline.Engine.UI.Localization.Kit.Get(contentPhraseId);
        var page = ExternalLinks.Settings(Runtime).GamePageUrl();
        return page.Length == 0 ? text : text + " " + page;
    }

    public void CallShare(string handline, string subject, string text)
    {
        Log.Info("share call start");
        ExternalLinks.ShareToClipboard(Runtime, handline, text);
        Log.Info("share call end");
    }
}
