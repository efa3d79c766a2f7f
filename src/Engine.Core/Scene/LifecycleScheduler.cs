using Engine.Logging;

namespace Engine;

/// <summary>
/// Brings components' lifecycle in line with their objects' state and runs the per-frame component passes:
/// Start, Update, invokes, LateUpdate, deferred destroys and application broadcasts.
/// </summary>
internal sealed class LifecycleScheduler(GameHost host)
{
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _scratch = [];
    private readonly List<InvokeEntry> _invokes = [];
    private readonly List<InvokeEntry> _invokeScratch = [];
    private readonly List<EngineObject> _pendingDestroys = [];
    private readonly List<(EngineObject Target, double At)> _timedDestroys = [];
    private readonly List<GameObject> _deferred = [];
    private int _deferDepth;

    /// <summary>
    /// Runs the callbacks that the component's state calls for: Awake the first time its object is active in
    /// hierarchy, OnEnable when it becomes enabled and active, OnDisable (after stopping its routines) when it stops
    /// being so. Inside an activation deferral, activations wait until the deferral ends.
    /// </summary>
    public void Sync(Component component)
    {
        if (component.Destroyed)
        {
            return;
        }

        var go = component.GameObject;
        if (!component.Awoken)
        {
            if (!IsActive(component))
            {
                return;
            }

            if (_deferDepth > 0)
            {
                Defer(go);
                return;
            }

            component.Awoken = true;
            Call(component, ComponentHook.Awake);
            if (component.Destroyed)
            {
                return;
            }
        }

        var wanted = IsActive(component) && component.Enabled;
        if (wanted == component.EnabledState)
        {
            return;
        }

        if (wanted)
        {
            if (_deferDepth > 0)
            {
                Defer(go);
                return;
            }

            component.EnabledState = true;
            if (!component.Started && !component.StartQueued)
            {
                component.StartQueued = true;
                _pendingStart.Add(component);
            }

            Call(component, ComponentHook.OnEnable);
        }
        else
        {
            component.EnabledState = false;
            component.StopAllRoutines();
            Call(component, ComponentHook.OnDisable);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below an object whose own flag or parent changed, then syncs what changed.</summary>
    public void RefreshActiveInHierarchy(GameObject go)
    {
        var parent = go.Transform.Parent;
        var changed = new List<GameObject>();
        Collect(go, parent is null || parent.GameObject.ActiveInHierarchyFlag, changed);
        foreach (var g in changed)
        {
            SyncAll(g);
        }

        static void Collect(GameObject go, bool parentActive, List<GameObject> changed)
        {
            var value = parentActive && go.ActiveSelf;
            if (value == go.ActiveInHierarchyFlag)
            {
                return;
            }

            go.ActiveInHierarchyFlag = value;
            changed.Add(go);
            foreach (var child in go.Transform.ChildList)
            {
                Collect(child.GameObject, value, changed);
            }
        }
    }

    /// <summary>Holds back Awake and OnEnable of everything until the returned scope ends (scopes nest).</summary>
    public IDisposable DeferActivation()
    {
        _deferDepth++;
        return new DeferralScope(this);
    }

    public void RunStarts()
    {
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var component = _pendingStart[i];
            component.StartQueued = false;
            if (component.Destroyed || component.Started || !component.EnabledState)
            {
                continue;
            }

            component.Started = true;
            if (component.TypeInfo.HasUpdate)
            {
                _updaters.Add(component);
            }

            if (component.TypeInfo.HasLateUpdate)
            {
                _lateUpdaters.Add(component);
            }

            Call(component, ComponentHook.Start);
        }

        _pendingStart.Clear();
    }

    public void RunUpdates() => RunPass(_updaters, ComponentHook.Update);

    public void RunLateUpdates() => RunPass(_lateUpdaters, ComponentHook.LateUpdate);

    public void AddInvoke(InvokeEntry entry)
    {
        entry.AddedFrame = host.Time.FrameCount;
        _invokes.Add(entry);
    }

    public void CancelInvokes(Component owner, Func<InvokeEntry, bool> match)
    {
        foreach (var entry in _invokes)
        {
            if (ReferenceEquals(entry.Owner, owner) && match(entry))
            {
                entry.Cancelled = true;
            }
        }
    }

    public bool HasInvoke(Component owner, Func<InvokeEntry, bool> match) =>
        _invokes.Exists(e => !e.Cancelled && ReferenceEquals(e.Owner, owner) && !owner.Destroyed && match(e));

    public void RunInvokes()
    {
        if (_invokes.Count == 0)
        {
            return;
        }

        var delta = host.Time.ScaledDelta;
        var frame = host.Time.FrameCount;
        _invokeScratch.Clear();
        _invokeScratch.AddRange(_invokes);
        foreach (var entry in _invokeScratch)
        {
            if (entry.Cancelled || entry.Owner.Destroyed)
            {
                entry.Cancelled = true;
                continue;
            }

            if (entry.AddedFrame >= frame || !entry.Owner.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            entry.Remaining -= delta;
            while (!entry.Cancelled && entry.Remaining <= FrameTime.Epsilon)
            {
                if (entry.Interval > 0)
                {
                    entry.Remaining += entry.Interval;
                }
                else
                {
                    entry.Cancelled = true;
                }

                try
                {
                    entry.Action();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"[{entry.Owner.Name}] invoked {entry.Name} failed: {e.Message}");
                }

                if (entry.Owner.Destroyed)
                {
                    entry.Cancelled = true;
                }
            }
        }

        _invokeScratch.Clear();
        _invokes.RemoveAll(static e => e.Cancelled);
    }

    public void ScheduleDestroy(EngineObject target, float delaySeconds)
    {
        if (delaySeconds > 0)
        {
            _timedDestroys.Add((target, host.Time.ScaledTime + delaySeconds));
        }
        else
        {
            _pendingDestroys.Add(target);
        }
    }

    public void FlushDestroys()
    {
        if (_timedDestroys.Count > 0)
        {
            var now = host.Time.ScaledTime;
            for (var i = 0; i < _timedDestroys.Count; i++)
            {
                if (now >= _timedDestroys[i].At - FrameTime.Epsilon)
                {
                    _pendingDestroys.Add(_timedDestroys[i].Target);
                }
            }

            _timedDestroys.RemoveAll(d => now >= d.At - FrameTime.Epsilon);
        }

        while (_pendingDestroys.Count > 0)
        {
            EngineObject[] batch = [.. _pendingDestroys];
            _pendingDestroys.Clear();
            foreach (var target in batch)
            {
                if (!target.IsDestroyed)
                {
                    DestroyNow(target);
                }
            }
        }
    }

    public void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Component component:
                DestroyComponent(component);
                break;
            default:
                throw new ArgumentException("Not a scene object.", nameof(target));
        }
    }

    /// <summary>Calls a hook on every enabled component that overrides it, in hierarchy order over all scenes.</summary>
    public void Broadcast(ComponentHook hook, bool argument)
    {
        var targets = new List<Component>();
        foreach (var scene in host.Scenes.AllScenes)
        {
            foreach (var root in scene.RootList)
            {
                Collect(root, targets);
            }
        }

        foreach (var component in targets)
        {
            if (component.EnabledState)
            {
                Call(component, hook, argument);
            }
        }

        void Collect(Transform t, List<Component> into)
        {
            if (!t.GameObject.ActiveInHierarchyFlag)
            {
                return;
            }

            foreach (var component in t.GameObject.ComponentList)
            {
                if (component.EnabledState && component.TypeInfo.Handles(hook))
                {
                    into.Add(component);
                }
            }

            foreach (var child in t.ChildList)
            {
                Collect(child, into);
            }
        }
    }

    private static bool IsActive(Component component)
    {
        var go = component.GameObject;
        return go.ActiveInHierarchyFlag && !go.Destroying && !go.Destroyed && !component.Destroying;
    }

    private static void Call(Component component, ComponentHook hook, bool argument = false)
    {
        try
        {
            component.CallHook(hook, argument);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[{component.Name}] {component.GetType().Name}.{hook} failed: {e.Message}");
        }
    }

    private static void CollectChildrenFirst(GameObject go, List<GameObject> into)
    {
        foreach (var child in go.Transform.ChildList)
        {
            CollectChildrenFirst(child.GameObject, into);
        }

        into.Add(go);
    }

    private void SyncAll(GameObject go)
    {
        foreach (var component in go.ComponentList.ToArray())
        {
            Sync(component);
        }
    }

    private void Defer(GameObject go)
    {
        if (!go.ActivationDeferred)
        {
            go.ActivationDeferred = true;
            _deferred.Add(go);
        }
    }

    private void EndDeferral()
    {
        if (--_deferDepth > 0)
        {
            return;
        }

        while (_deferred.Count > 0)
        {
            GameObject[] batch = [.. _deferred];
            _deferred.Clear();
            foreach (var go in batch)
            {
                go.ActivationDeferred = false;
                if (!go.Destroyed)
                {
                    SyncAll(go);
                }
            }
        }
    }

    private void RunPass(List<Component> components, ComponentHook hook)
    {
        if (components.Count == 0)
        {
            return;
        }

        _scratch.Clear();
        _scratch.AddRange(components);
        var sawDestroyed = false;
        foreach (var component in _scratch)
        {
            if (component.Destroyed)
            {
                sawDestroyed = true;
            }
            else if (component.EnabledState)
            {
                Call(component, hook);
            }
        }

        _scratch.Clear();
        if (sawDestroyed)
        {
            components.RemoveAll(static c => c.Destroyed);
        }
    }

    /// <summary>OnDisable over the whole tree, then OnDestroy over the whole tree, children first; then it is detached.</summary>
    private void DestroyGameObject(GameObject go)
    {
        if (go.Destroying || go.Destroyed)
        {
            return;
        }

        var tree = new List<GameObject>();
        CollectChildrenFirst(go, tree);
        foreach (var g in tree)
        {
            g.Destroying = true;
        }

        foreach (var g in tree)
        {
            SyncAll(g);
        }

        foreach (var g in tree)
        {
            foreach (var component in g.ComponentList.ToArray())
            {
                FinishComponent(component);
            }
        }

        go.Transform.DetachForDestroy();
        foreach (var g in tree)
        {
            g.Destroyed = true;
            g.ActiveInHierarchyFlag = false;
            g.KillTweensOnDestroy();
        }
    }

    private void DestroyComponent(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException($"The Transform of \"{component.Name}\" cannot be destroyed; destroy its GameObject.");
        }

        if (component.Destroying || component.Destroyed)
        {
            return;
        }

        component.Destroying = true;
        Sync(component);
        FinishComponent(component);
        component.GameObject.RemoveComponent(component);
    }

    private static void FinishComponent(Component component)
    {
        if (component.Destroyed)
        {
            return;
        }

        component.StopAllRoutines();
        if (component.Awoken)
        {
            Call(component, ComponentHook.OnDestroy);
        }

        component.Destroyed = true;

        // After OnDestroy, which may end its own tweens its own way; no tween outlives its target.
        component.KillTweensOnDestroy();
    }

    private sealed class DeferralScope(LifecycleScheduler owner) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (!_ended)
            {
                _ended = true;
                owner.EndDeferral();
            }
        }
    }
}
