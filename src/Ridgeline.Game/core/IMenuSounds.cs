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
