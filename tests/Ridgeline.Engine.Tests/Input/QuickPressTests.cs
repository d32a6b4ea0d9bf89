/*
 * Feeds button edges into the input state between two frames and checks what game code reads on
 * the frames that follow. A key, a mouse button and a pad button go through the same theories: Set
 * writes the edge by kind, and Read returns held, down and up for the same button. Both edges must
 * reach the game, one per frame, even though the button has already changed back when the frame
 * starts. The remaining tests cover the press queue, the release of everything on lost focus, and
 * a click on a real UI button.
 */
using System.Numerics;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.Tests.UI;

namespace Ridgeline.Engine.Tests.Input;

/// <summary>Presses and releases that both land between two frames.</summary>
public class QuickPressTests
{
    // what one button reads over three frames: (held, down edge, up edge)
    static (bool, bool, bool)[] Watch(TestHost h, Action between, Func<InputState, (bool, bool, bool)> read)
    {
        var seen = new (bool, bool, bool)[3];
        // Both edges go in before the first Step, so seen[0] is the first frame that can show
        // either of them.
        between();
        for (int i = 0; i < 3; i++) { h.Step(); seen[i] = read(h.Input); }
        return seen;
    }

    public static TheoryData<string> Kinds => new() { "key", "mouse", "pad" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_press_and_release_inside_one_frame_reads_down_for_one_frame_then_up(string kind)
    {
        using var h = new TestHost();
        h.Step();
        var seen = Watch(h, () => { Set(h.Input, kind, true); Set(h.Input, kind, false); }, i => Read(i, kind));
        Assert.Equal((true, true, false), seen[0]);
        Assert.Equal((false, false, true), seen[1]);
        Assert.Equal((false, false, false), seen[2]);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_held_button_let_go_and_pressed_again_inside_one_frame_shows_both_edges(string kind)
    {
        using var h = new TestHost();
        // The first press gets a frame of its own, which uses up its down edge; the edges watched
        // later come from the release and second press alone.
        Set(h.Input, kind, true);
        h.Step();
        var seen = Watch(h, () => { Set(h.Input, kind, false); Set(h.Input, kind, true); }, i => Read(i, kind));
        Assert.Equal((false, false, true), seen[0]);
        Assert.Equal((true, true, false), seen[1]);
        Assert.Equal((true, false, false), seen[2]);
    }

    [Fact]
    public void A_key_heard_only_from_the_queue_of_presses_counts_once()
    {
        using var h = new TestHost();
        h.Step();
        // the backend hears of the press after the key is already up again
        h.Input.PressedKeyEvent(Key.Escape);
        h.Input.SetKey(Key.Escape, false);
        h.Step();
        Assert.True(h.Input.backPressed);
        h.Step();
        Assert.False(h.Input.GetKey(Key.Escape));
        Assert.False(h.Input.backPressed);
    }

    [Fact]
    public void Losing_focus_drops_a_press_not_yet_seen()
    {
        using var h = new TestHost();
        h.Input.SetMouseButton(MouseButton.Left, true);
        h.Input.SetMouseButton(MouseButton.Left, false);
        // ReleaseAll comes before any frame has read the press, so the waiting down edge must be
        // dropped with it.
        h.Input.ReleaseAll();
        h.Step();
        Assert.False(h.Input.GetMouseButtonDown(0));
    }

    [Fact]
    public void A_click_inside_one_frame_presses_a_button()
    {
        using var f = new UiFixture();
        f.Button("Play", 100, 100, 200, 80);
        f.Host.Step();
        f.Host.PointerDown(f.BL(150, 130));
        f.Host.PointerUp();
        // Two frames are needed: the down edge shows on the first and the delayed up edge on the
        // second, which completes the click.
        f.Host.Step(2);
        Assert.Equal(new[] { "Play:press", "Play:release", "Play:click" }, f.Events);
    }

    static void Set(InputState i, string kind, bool down)
    {
        switch (kind)
        {
            case "key": i.SetKey(Key.Space, down); break;
            case "mouse": i.SetMouseButton(MouseButton.Left, down); break;
            // The default arm serves "pad", so a kind added to Kinds needs its own case here and
            // in Read, or it would test the pad again.
            default: i.SetGamepadButton(GamepadButton.South, down); break;
        }
    }

    static (bool, bool, bool) Read(InputState i, string kind) => kind switch
    {
        "key" => (i.GetKey(Key.Space), i.GetKeyDown(Key.Space), i.GetKeyUp(Key.Space)),
        "mouse" => (i.GetMouseButton(0), i.GetMouseButtonDown(0), i.GetMouseButtonUp(0)),
        _ => (i.GetButton(GamepadButton.South), i.GetButtonDown(GamepadButton.South), i.GetButtonUp(GamepadButton.South)),
    };
}
