namespace Ridgeline.Engine;

/// <summary>Named messages to every behaviour of one object.</summary>
public sealed class MessageDispatcher
{
    readonly GameRuntime _rt;
    internal MessageDispatcher(GameRuntime rt) { _rt = rt; }

    public void Send(GameObject target, string methodName)
    {
        if (target.destroyed || !target.activeInHierarchy) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed) continue;
            var e = MethodCache.Get(b.GetType(), methodName);
            if (e is null) continue;
            if (e.noArg is not null) _rt.SafeCall(b, e.noArg, methodName);
            else _rt.Log.WarnOnce("msgarg:" + b.GetType().Name + "." + methodName,
                $"Message '{methodName}' to {b.GetType().Name} on '{target.name}' needs an argument; none was sent.");
        }
    }

    public void Send(GameObject target, string methodName, object? arg)
    {
        if (target.destroyed || !target.activeInHierarchy) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed) continue;
            var e = MethodCache.Get(b.GetType(), methodName);
            if (e is null) continue;
            if (e.boxedArg is not null)
            {
                try { e.boxedArg(b, arg); }
                catch (InvalidCastException ex) { _rt.Log.WarnOnce("msgcast:" + b.GetType().Name + "." + methodName, $"Message '{methodName}' to {b.GetType().Name}: {ex.Message}."); }
                catch (Exception ex) { _rt.ReportFault(b, methodName, ex); }
            }
            else if (e.noArg is not null) _rt.SafeCall(b, e.noArg, methodName);
        }
    }

    public void Send<T>(GameObject target, string methodName, T arg)
    {
        if (target.destroyed || !target.activeInHierarchy) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed) continue;
            var typed = MethodCache.Typed<T>.Get(b.GetType(), methodName);
            if (typed is not null)
            {
                try { typed(b, arg); } catch (Exception ex) { _rt.ReportFault(b, methodName, ex); }
                continue;
            }
            var e = MethodCache.Get(b.GetType(), methodName);
            if (e is null) continue;
            if (e.boxedArg is not null)
            {
                try { e.boxedArg(b, arg); }
                catch (InvalidCastException ex) { _rt.Log.WarnOnce("msgcast:" + b.GetType().Name + "." + methodName, $"Message '{methodName}' to {b.GetType().Name}: {ex.Message}."); }
                catch (Exception ex) { _rt.ReportFault(b, methodName, ex); }
            }
            else if (e.noArg is not null) _rt.SafeCall(b, e.noArg, methodName);
        }
    }
}
