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

/// <summary>
/// The screen sounds that menus and the store ask for. Core holds only this face so it need not
/// know the audio folder; the sound controller fills <see cref="GameController.soundController"/>.
/// </summary>
public interface IMenuSounds
{
    void PlayButtonClick();
    void PlayOpeningSound();
    void PlayLockSound();
}
