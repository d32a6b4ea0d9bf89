/*
 * Show switches the pages and colours the tabs from one index, and the panel reopens on the page
 * last shown because OnEnable passes it current.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Menus;

/// <summary>The options panel's pages (general, display, controls): one shown at a time, its tab lit.</summary>
public class OptionsTabs : Behaviour
{
    public GameObject[] pages = Array.Empty<GameObject>();
    public Image[] tabs = Array.Empty<Image>();
    public Color lit = Color.white, unlit = Color.white;
    public int current;

    protected override void OnEnable() => Show(current);

    public void Show(int index)
    {
        if (pages.Length == 0) return;
        // Needs the empty check above, as Math.Clamp throws when its maximum is below its minimum.
        // With three pages, index 7 shows page 2.
        current = Math.Clamp(index, 0, pages.Length - 1);
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == current);
        for (int i = 0; i < tabs.Length; i++) tabs[i].color = i == current ? lit : unlit;
    }

    public void Select(int index)
    {
        MenuCalls.Click();
        Show(index);
    }
}
