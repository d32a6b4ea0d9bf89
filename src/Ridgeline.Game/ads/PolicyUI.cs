using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Ads;

/// <summary>Opens the privacy-policy page of the publisher account the game is released under.</summary>
public class PolicyUI : Behaviour
{
    /// <summary>The ten publisher accounts; their pages are the settings file's eight policy addresses.</summary>
    public enum Accounts
    {
        None = 0,
        Account1 = 1, Account2 = 2, Account3 = 3, Account4 = 4, Account5 = 5,
        Account6 = 6, Account7 = 7, Account8 = 8, Account9 = 9, Account10 = 10,
    }

    public Accounts accountName = Accounts.Account1;

    /// <summary>Which of the eight addresses an account uses: 4 and 5 share one, so do 7 and 8; -1 for none.</summary>
    public static int PageIndex(Accounts account) => account switch
    {
        Accounts.Account1 => 0,
        Accounts.Account2 => 1,
        Accounts.Account3 => 2,
        Accounts.Account4 or Accounts.Account5 => 3,
        Accounts.Account6 => 4,
        Accounts.Account7 or Accounts.Account8 => 5,
        Accounts.Account9 => 6,
        Accounts.Account10 => 7,
        _ => -1,
    };

    public void PrivacyPolicyBtn()
    {
        int i = PageIndex(accountName);
        if (i < 0) return;
        var pages = ExternalLinks.Settings(Runtime).privacyPolicyUrls;
        ExternalLinks.Open(Runtime, i < pages.Length ? pages[i] : "");
    }
}
