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
