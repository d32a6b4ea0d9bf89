using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The controls page: every gameplay action with its key and pad input. Pressing a binding waits
/// for the next key (or pad input) and stores it in the settings file; Escape cancels the wait.
/// Two actions on one input are both shown as a conflict (in red, with a "!"), and Reset brings
/// back the defaults.
/// </summary>
public class ControlsOptions : Behaviour
{
    public readonly Dictionary<GameAction, Label> keyTexts = new();
    public readonly Dictionary<GameAction, Label> padTexts = new();
    public Label? hint;
    public Color normal = Color.white, conflict = new(1f, 0.35f, 0.3f, 1f), waiting = new(0.95f, 0.82f, 0.42f, 1f);

    GameAction? _waitKey, _waitPad;
    bool _leftTrigger, _rightTrigger;

    SettingsHolder Holder => GameSettings.For(Runtime);

    /// <summary>The action waiting for a key or a pad input, if any.</summary>
    public bool capturing => _waitKey is not null || _waitPad is not null;

    protected override void OnEnable() { Cancel(); Refresh(); }
    protected override void OnDisable() => Cancel();

    public void BeginKey(GameAction a)
    {
        MenuCalls.Click();
        Cancel();
        _waitKey = a;
        Refresh();
    }

    public void BeginPad(GameAction a)
    {
        MenuCalls.Click();
        Cancel();
        _waitPad = a;
        _leftTrigger = Input.GetAxis(GamepadAxis.LeftTrigger) > 0.5f;
        _rightTrigger = Input.GetAxis(GamepadAxis.RightTrigger) > 0.5f;
        Refresh();
    }

    public void ResetAll()
    {
        MenuCalls.Click();
        Cancel();
        ControlBindings.ResetAll(Holder.current);
        Holder.Apply(save: true);
        Refresh();
    }

    void Cancel() { _waitKey = null; _waitPad = null; }

    protected override void Update()
    {
        if (!capturing) return;
        var input = Input;
        if (input.GetKeyDown(Key.Escape))
        {
            // the press cancels the wait; it does not close the panel too
            Runtime.System<Ridgeline.Game.Art.BackKeyStack>().Consume();
            Cancel();
            Refresh();
            return;
        }
        if (_waitKey is GameAction a)
        {
            var k = ControlBindings.FirstKeyPressed(input);
            if (k == Key.None) return;
            ControlBindings.Bind(Holder.current, a, k);
            Done();
        }
        else if (_waitPad is GameAction p)
        {
            var got = ControlBindings.FirstPadPressed(input, ref _leftTrigger, ref _rightTrigger);
            if (got == PadInput.None) return;
            ControlBindings.Bind(Holder.current, p, got);
            Done();
        }
    }

    void Done()
    {
        Cancel();
        Holder.Apply(save: true);
        MenuCalls.Click();
        Refresh();
    }

    public void Refresh()
    {
        var b = ControlBindings.From(Holder.current);
        var kit = Ridgeline.Engine.UI.Localization.Kit;
        foreach (var a in ControlBindings.Actions)
        {
            if (keyTexts.TryGetValue(a, out var kl))
            {
                bool clash = b.KeyConflicts(a);
                kl.text = _waitKey == a ? kit.Get("press_key") : ControlBindings.KeyName(b.KeyOf(a)) + (clash ? " !" : "");
                kl.color = _waitKey == a ? waiting : clash ? conflict : normal;
            }
            if (padTexts.TryGetValue(a, out var pl))
            {
                bool clash = b.PadConflicts(a);
                pl.text = _waitPad == a ? kit.Get("press_button") : ControlBindings.PadName(b.PadOf(a)) + (clash ? " !" : "");
                pl.color = _waitPad == a ? waiting : clash ? conflict : normal;
            }
        }
        if (hint is not null)
        {
            bool any = false;
            foreach (var a in ControlBindings.Actions) any |= b.KeyConflicts(a) || b.PadConflicts(a);
            hint.text = any ? "! " + kit.Get("key_conflict") : "";
        }
    }
}
