namespace Ridgeline.Game.Core;

/// <summary>Touch settings of the look control: it follows touch <see cref="touchVal"/> when more than that many touches are down, else touch 0.</summary>
public class TouchManager : Singleton<TouchManager>
{
    public bool canTouch = true;
    // 1: with the fire button held by one finger, the second finger turns the view
    public int touchVal = 1;
}
