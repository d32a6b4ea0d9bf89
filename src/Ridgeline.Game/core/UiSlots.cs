using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;
namespace Ridgeline.Game.Core;

/// <summary>A text widget as the core tables see it; the scene binds it to a label of the UI kit.</summary>
public interface IUiText
{
    string text { get; set; }
}

/// <summary>A button as the core tables see it; the scene binds it to a button of the UI kit.</summary>
public interface IUiButton
{
    void AddClickListener(Action listener);
}
