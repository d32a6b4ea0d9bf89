/*
 * Delivers a message by method name to the live behaviours of one object, in component order. A
 * send without an argument, or with a typed one, first tests slot 0 of the route cache kept on the
 * object; on a miss, Route searches the other slots or collects the receivers' bound delegates
 * anew. If every receiver has a fitting delegate the send just runs that array, otherwise it walks
 * the components and picks a way for each. A route goes stale when the object's componentsVersion
 * moves. Exceptions are caught per receiver, so a failing one does not keep the message from the
 * next.
 */
namespace Ridgeline.Engine;

/// <summary>Named messages to every behaviour of one object. Nobody answering is fine.</summary>
public sealed class MessageDispatcher
{
    readonly GameRuntime _rt;
    internal MessageDispatcher(GameRuntime rt) { _rt = rt; }

    /// <summary>The cached route of a message on an object, rebuilt when its components change.</summary>
    [ThreadStatic] static List<Delegate>? _routeScratch;

    /// <summary>
    /// Names are compared by reference: literals and interned strings match, while an equal string
    /// that is another instance misses and gets a route of its own.
    /// </summary>
    static GameObject.MessageRoute Route(GameObject go, string name, Type? argType)
    {
        var routes = go.routes;
        // Starts at 1 because the callers have just tested slot 0 themselves.
        for (int i = 1; i < routes.Length; i++)
        {
            var r = routes[i];
            if (r is not null && ReferenceEquals(r.name, name) && r.argType == argType && r.version == go.componentsVersion)
            {
                // most recent first: the next send of the same name checks one slot
                routes[i] = routes[0];
                routes[0] = r;
                return r;
            }
        }
        // reuse the oldest slot, then bring it to the front
        var route = routes[^1] ?? new GameObject.MessageRoute();
        // Slots [A, B, C] become [C, A, B], and C's route object is then refilled for the new key.
        // Routes that are no longer asked for drift to the end this way and are reused first.
        for (int i = routes.Length - 1; i > 0; i--) routes[i] = routes[i - 1];
        routes[0] = route;
        route.name = name;
        route.argType = argType;
        route.version = go.componentsVersion;
        var calls = _routeScratch ??= new List<Delegate>(8);
        calls.Clear();
        bool simple = true;
        var comps = go.components;
        for (int i = 1; i < comps.Count; i++)
        {
            // b.enabled is not asked, so a switched-off behaviour on an active object still hears
            // messages.
            if (comps[i] is not Behaviour b || b.destroyed) continue;
            // asked of the type first: a component without the method keeps no slot for it
            if (b.typeInfo.Lookup(b.GetType(), name) is null) continue;
            var slot = b.Slot(name);
            if (slot.entry is null) continue;
            Delegate? d = argType is null ? slot.noArg : slot.typed;
            // One receiver without a delegate of this shape makes the whole route not simple. Send
            // then walks all components itself, which keeps the calls in component order.
            if (d is null) { simple = false; break; }
            calls.Add(d);
        }
        route.simple = simple;
        // a fresh array: a send under way may still be walking the one this route had
        route.calls = simple && calls.Count > 0 ? calls.ToArray() : Array.Empty<Delegate>();
        calls.Clear();
        // The empty route stays cached as simple, so the next send of this name loops over nothing
        // until the components change.
        if (simple && route.calls.Length == 0)
            GameRuntime.Current?.Log.WriteOnce(LogLevel.Debug, "msg-none:" + go.name + "." + name, $"Message '{name}' to '{go.name}': nobody answers it.");
        return route;
    }

    /// <summary>
    /// Makes the route of a message without an argument on <paramref name="target"/> now, calling
    /// nobody: at load, for an object that hears it first mid-fight (its components must be complete).
    /// </summary>
    public void Prime(GameObject target, string methodName) => PrimeRoute(target, methodName);

    internal static void PrimeRoute(GameObject target, string methodName)
    {
        if (target.destroyed) return;
        // Interned so that the reference comparison in Send matches when the caller passes the
        // same name as a literal.
        string name = string.Intern(methodName);
        var head = target.routes[0];
        if (head is not null && ReferenceEquals(head.name, name) && head.argType is null && head.version == target.componentsVersion) return;
        Route(target, name, null);
    }

    /// <summary>True when a live behaviour of <paramref name="target"/> has a method of that name.</summary>
    public bool HasReceiver(GameObject target, string methodName)
    {
        // The object's active state and the method's parameter are not looked at, so true does not
        // promise that a Send arrives now: Send returns early on an inactive object.
        if (target.destroyed) return false;
        var comps = target.components;
        for (int i = 1; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.destroyed && b.Slot(methodName).entry is not null) return true;
        return false;
    }

    public void Send(GameObject target, string methodName)
    {
        if (target.destroyed || !target.activeInHierarchyCached) return;
        var route = target.routes[0];
        if (route is null || !ReferenceEquals(route.name, methodName) || route.argType is not null || route.version != target.componentsVersion)
            route = Route(target, methodName, null);
        if (route.simple)
        {
            // Held in a local: a receiver may send further messages and so refill this route
            // object, but this loop keeps its own array.
            var calls = route.calls;
            for (int i = 0; i < calls.Length; i++)
            {
                // The cast is unchecked. It holds because a route with a null argType is filled
                // from slot.noArg alone.
                try { System.Runtime.CompilerServices.Unsafe.As<Action>(calls[i])(); }
                catch (Exception ex) { _rt.ReportFault((Component)calls[i].Target!, methodName, ex); }
            }
            return;
        }
        var comps = target.components;
        for (int i = 1; i < comps.Count; i++) // 0 is the transform
        {
            if (comps[i] is not Behaviour b || b.destroyed) continue;
            var slot = b.Slot(methodName);
            // Three cases: a bound delegate is called directly, an entry with its own noArg goes
            // through SafeCall, and a method that can only take an argument is skipped with one
            // warning per type and message.
            if (slot.noArg is not null)
            {
                try { slot.noArg(); } catch (Exception ex) { _rt.ReportFault(b, methodName, ex); }
            }
            else if (slot.entry?.noArg is { } routine) _rt.SafeCall(b, routine, methodName);
            else if (slot.entry is not null)
                _rt.Log.WarnOnce("msgarg:" + b.GetType().Name + "." + methodName,
                    $"Message '{methodName}' to {b.GetType().Name} on '{target.name}' needs an argument; none was sent.");
        }
    }

    /// <summary>
    /// The compiler picks this overload for an argument typed as object or a bare null; other
    /// arguments go to the generic one. No route is used here, each receiver is looked up on every
    /// send.
    /// </summary>
    public void Send(GameObject target, string methodName, object? arg)
    {
        if (target.destroyed || !target.activeInHierarchy) return;
        var comps = target.components;
        for (int i = 1; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed) continue;
            var slot = b.Slot(methodName);
            if (slot.entry is null) continue;
            SendBoxed(b, slot, methodName, arg);
        }
    }

    public void Send<T>(GameObject target, string methodName, T arg)
    {
        if (target.destroyed || !target.activeInHierarchyCached) return;
        var route = target.routes[0];
        // The static type T is part of the key, so the same name sent with an int and with a float
        // uses two routes.
        if (route is null || !ReferenceEquals(route.name, methodName) || route.argType != typeof(T) || route.version != target.componentsVersion)
        {
            // bind the typed delegates first so the route can use them
            var cs = target.components;
            // Route only reads slot.typed and never binds it. Without this pass a first send would
            // find null there and cache a route that is not simple.
            for (int i = 1; i < cs.Count; i++)
                if (cs[i] is Behaviour bb && !bb.destroyed) { var sl = bb.Slot(methodName); if (sl.entry is not null) bb.TypedCall<T>(sl); }
            route = Route(target, methodName, typeof(T));
        }
        if (route.simple)
        {
            var calls = route.calls;
            for (int i = 0; i < calls.Length; i++)
            {
                try { System.Runtime.CompilerServices.Unsafe.As<Action<T>>(calls[i])(arg); }
                catch (Exception ex) { _rt.ReportFault((Component)calls[i].Target!, methodName, ex); }
            }
            return;
        }
        var comps = target.components;
        for (int i = 1; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed) continue;
            var slot = b.Slot(methodName);
            if (slot.entry is null) continue;
            // A null here means the method cannot be bound to T; it then gets the argument boxed,
            // or is called without it.
            var typed = b.TypedCall<T>(slot);
            if (typed is not null)
            {
                try { typed(arg); } catch (Exception ex) { _rt.ReportFault(b, methodName, ex); }
                continue;
            }
            SendBoxed(b, slot, methodName, arg);
        }
    }

    void SendBoxed(Behaviour b, Behaviour.CallSlot slot, string methodName, object? arg)
    {
        var e = slot.entry!;
        // A method that takes an argument comes first. The later branches drop the argument, so a
        // method without a parameter still answers a message sent with one.
        if (e.boxedArg is not null)
        {
            try { e.boxedArg(b, arg); }
            catch (InvalidCastException ex) { _rt.Log.WarnOnce("msgcast:" + b.GetType().Name + "." + methodName, $"Message '{methodName}' to {b.GetType().Name}: {ex.Message}."); }
            catch (Exception ex) { _rt.ReportFault(b, methodName, ex); }
        }
        else if (slot.noArg is not null)
        {
            try { slot.noArg(); } catch (Exception ex) { _rt.ReportFault(b, methodName, ex); }
        }
        else if (e.noArg is not null) _rt.SafeCall(b, e.noArg, methodName);
    }
}
