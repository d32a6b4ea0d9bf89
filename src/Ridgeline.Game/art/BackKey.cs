using Ridgeline.Engine;
using Ridgeline.Engine.Services;

namespace Ridgeline.Game.Art;

/// <summary>
/// Escape backs out of the panel on top: each panel that can be closed carries one of these with
/// its own back action. Only the most recently shown panel answers, once per press.
/// </summary>
public class BackKey : Behaviour
{
    public Action? onBack;

    protected override void OnEnable() => Runtime.System<BackKeyStack>().Push(this);
    protected override void OnDisable() => Runtime.GetSystem<BackKeyStack>()?.Remove(this);
}

/// <summary>
/// The open panels in the order they were shown. After every component's Update it answers an
/// Escape press with the top panel's back action, unless a panel opened or closed in this frame
/// already (a screen that handles Escape itself, or the press that paused the game).
/// </summary>
public sealed class BackKeyStack : IRuntimeSystem
{
    readonly GameRuntime _rt;
    readonly List<BackKey> _open = new(8);
    int _changedFrame = -1;

    public BackKeyStack(GameRuntime runtime) { _rt = runtime; }

    public int Order => 90;

    /// <summary>The panel Escape would close now, if any.</summary>
    public BackKey? Top => _open.Count > 0 ? _open[^1] : null;

    internal void Push(BackKey k)
    {
        _open.Remove(k);
        _open.Add(k);
        _changedFrame = _rt.Time.frameCount;
    }

    internal void Remove(BackKey k)
    {
        if (_open.Remove(k)) _changedFrame = _rt.Time.frameCount;
    }

    /// <summary>Marks this frame's Escape as used by someone else.</summary>
    public void Consume() => _changedFrame = _rt.Time.frameCount;

    public void FrameUpdate(float dt)
    {
        if (!_rt.Input.GetKeyDown(Key.Escape) || _changedFrame == _rt.Time.frameCount) return;
        // an ad over the panels is the one shown last: Escape is the ad's (it closes itself) and
        // never reaches the panel under it
        if (_rt.GetSystem<HouseAds>() is { } ads && (ads.interstitialShowing || ads.rewardedShowing))
        {
            _changedFrame = _rt.Time.frameCount;
            return;
        }
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            var k = _open[i];
            if (k.IsDestroyed || !k.gameObject.activeInHierarchy) { _open.RemoveAt(i); continue; }
            _changedFrame = _rt.Time.frameCount;
            k.onBack?.Invoke();
            return;
        }
    }

    public void FixedStep(float dt) { }
    public void SceneUnloading() => _open.Clear();
}
