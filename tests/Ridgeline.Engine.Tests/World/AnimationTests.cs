using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.World;

public sealed class AnimationTests : IDisposable
{
    readonly TestHost _host = new(frameTime: 0.02f);
    GameRuntime Rt => _host.Runtime;
    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_legacy_player_plays_and_cross_fades_clips_by_name()
    {
        var door = Rt.CreateObject("bunker");
        var leaf = door.CreateChild("Door");
        var anim = door.AddComponent<LegacyAnimation>();
        anim.playAutomatically = false;
        var open = new AnimationClipData("open");
        open.Curve("Door").Key(0, Vector3.Zero, Vector3.Zero).Key(1, new Vector3(0, 2, 0), new Vector3(0, 90, 0));
        var shut = new AnimationClipData("shut", WrapMode.Once);
        shut.Curve("Door").Key(0, new Vector3(0, 2, 0), Vector3.Zero).Key(1, Vector3.Zero, Vector3.Zero);
        anim.AddClip(open); anim.AddClip(shut);

        Assert.True(anim.Play("open"));
        _host.Advance(0.5f);
        Assert.True(anim.IsPlaying("open"));
        Assert.Equal(1f, leaf.transform.localPosition.Y, 1);
        _host.Advance(0.6f);
        Assert.False(anim.isPlaying);
        Assert.Equal(2f, leaf.transform.localPosition.Y, 3);

        anim.CrossFade("shut", 0.5f);
        Assert.True(anim.IsPlaying("shut"));
        _host.Advance(1.1f);
        Assert.Equal(0f, leaf.transform.localPosition.Y, 2);
        Assert.False(anim.Play("missing"));
    }
}
