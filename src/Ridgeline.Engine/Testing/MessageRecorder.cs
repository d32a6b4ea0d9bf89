using System.Runtime.CompilerServices;

namespace Ridgeline.Engine.Testing;

/// <summary>
/// Notes the named messages its object receives, in order. Messages reach methods by name, so a
/// recorder declares the names it listens for, each as a one-line method calling
/// <see cref="Note"/>: <c>public void playerDeath() => Note();</c>.
/// </summary>
public abstract class MessageRecorder : Behaviour
{
    public readonly List<string> got = new();

    /// <summary>Records the calling method's name, or the given text (e.g. a name with its argument).</summary>
    protected void Note([CallerMemberName] string message = "") => got.Add(message);

    public int Count(string message)
    {
        int n = 0;
        foreach (var m in got) if (m == message) n++;
        return n;
    }
}
