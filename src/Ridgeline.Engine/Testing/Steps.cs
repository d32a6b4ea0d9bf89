namespace Ridgeline.Engine.Testing;

/// <summary>
/// A test in named steps: a step that throws (a failed assertion included) is reported as
/// "step 'name' failed: ...", with the steps that passed before it, so a long scenario
/// says where it broke.
/// </summary>
public sealed class Steps
{
    readonly List<string> _done = new();
    public IReadOnlyList<string> Done => _done;

    public Steps Step(string name, Action body)
    {
        try { body(); }
        catch (Exception ex) { throw new StepFailedException(name, _done, ex); }
        _done.Add(name);
        return this;
    }

    public T Step<T>(string name, Func<T> body)
    {
        T result;
        try { result = body(); }
        catch (Exception ex) { throw new StepFailedException(name, _done, ex); }
        _done.Add(name);
        return result;
    }
}

public sealed class StepFailedException : Exception
{
    public string StepName { get; }

    public StepFailedException(string step, IReadOnlyList<string> passed, Exception inner)
        : base($"step '{step}' failed: {inner.Message}" +
               (passed.Count > 0 ? $"\n(passed: {string.Join(" → ", passed)})" : ""), inner)
    {
        StepName = step;
    }
}
