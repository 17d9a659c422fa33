namespace Pipewright.Engine;

// A world's frame: the steps of one frame in their order, the fixed physics steps and the end of the frame.
public sealed partial class World
{
    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> of real time.</summary>
    public void Step(float deltaSeconds)
    {
        Owner.Check("A frame");
        using var _ = Enter();
        float delta = MathF.Max(0f, deltaSeconds) * Time.Scale;
        Time.Delta = delta;
        Time.Now += delta;
        Time.FrameCount++;

        // Debug lines of the last frame have been drawn; drop those whose time is over.
        if (Debug.Lines.Count > 0) Debug.Expire(Time.Now);

        // 1. input, and user-interface events from it
        Input.Sample(keepForSteps: delta > 0f);
        Ui.RoutePointer();

        // 2. first frame of components created since the last frame
        RunFirstFrames();

        // 3. fixed physics steps, at most a few per frame so a stall does not snowball
        _physicsAccumulator += delta;
        int steps = 0;
        while (_physicsAccumulator + 1e-9 >= Time.FixedDelta && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= Time.FixedDelta;
            RunFixedSteps();
            Physics.Step(Time.FixedDelta);
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame && _physicsAccumulator > Time.FixedDelta) _physicsAccumulator = 0;

        // 4. every component's frame
        RefreshFrameOrder();
        RunPass(_frameOrder, afterFrame: false);

        // 5. timed sequences
        Sequences.Resume();

        // 6. after-frame
        RefreshFrameOrder();
        RunPass(_afterFrameOrder, afterFrame: true);

        // 7. removals, then a requested load
        EndOfFrame();

        // Loops are kept going by the output, after the frame that may have stopped them.
        Audio.Update();
    }

    internal const int MaxPhysicsStepsPerFrame = 8;

    void RunFixedSteps()
    {
        RefreshFrameOrder();
        Input.BeginFixedStep();
        for (int i = 0; i < _fixedOrder.Count; i++)
        {
            var c = _fixedOrder[i];
            if (!c.FirstFrameDone || !c.IsActiveAndEnabled) continue;
            try { c.OnFixedStep(); } catch (Exception e) { Log.Error($"{c}: OnFixedStep failed: {e}"); }
        }
        Input.EndFixedStep();
    }

    /// <summary>
    /// One frame or after-frame step of every component of <paramref name="order"/>. The guard sits
    /// outside the loop and re-enters it after a failure, so the loop itself runs without a protected
    /// region per call.
    /// </summary>
    void RunPass(List<Component> order, bool afterFrame)
    {
        int i = 0;
        while (i < order.Count)
        {
            try
            {
                for (; i < order.Count; i++)
                {
                    var c = order[i];
                    if (!c.FirstFrameDone || !c.IsActiveAndEnabled) continue;
                    if (afterFrame) c.OnAfterFrame();
                    else c.OnFrame();
                }
            }
            catch (Exception e)
            {
                Log.Error($"{order[i]}: {(afterFrame ? "OnAfterFrame" : "OnFrame")} failed: {e}");
                i++;
            }
        }
    }

    void RunFirstFrames()
    {
        if (_pendingFirstFrame.Count == 0) return;
        _firstFramePass.Clear();
        _firstFramePass.AddRange(_pendingFirstFrame);
        _pendingFirstFrame.Clear();
        foreach (var c in _firstFramePass)
        {
            if (c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) { _pendingFirstFrame.Add(c); continue; }
            c.FirstFrameDone = true;
            try { c.OnFirstFrame(); } catch (Exception e) { Log.Error($"{c}: OnFirstFrame failed: {e}"); }
        }
        _firstFramePass.Clear();
    }

    void RefreshFrameOrder()
    {
        if (!_frameOrderDirty) return;
        _frameOrderDirty = false;
        _frameOrder.Clear();
        _afterFrameOrder.Clear();
        _fixedOrder.Clear();
        var roots = Scene.RootList;
        for (int i = 0; i < roots.Count; i++) CollectFrameOrder(roots[i]);
    }

    void CollectFrameOrder(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var steps = StepOverrides.Of(c.GetType());
            if ((steps & StepOverrides.Steps.Frame) != 0) _frameOrder.Add(c);
            if ((steps & StepOverrides.Steps.AfterFrame) != 0) _afterFrameOrder.Add(c);
            if ((steps & StepOverrides.Steps.FixedStep) != 0) _fixedOrder.Add(c);
        }
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) CollectFrameOrder(children[i]);
    }

    /// <summary>
    /// Grows whenever objects or components are added, moved or removed. A host or cache that keeps lists
    /// of what the hierarchy holds (the drawer's renderers, the interface's elements) walks
    /// <see cref="Scene.RootObjects"/> again only when this has changed since its last walk.
    /// </summary>
    public int HierarchyVersion { get; private set; }

    internal void HierarchyChanged()
    {
        _frameOrderDirty = true;
        HierarchyVersion++;
    }

    void EndOfFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            // In the order they were asked for, so OnDestroy runs in that order too.
            int keep = 0;
            for (int i = 0; i < _delayedDestroy.Count; i++)
            {
                var entry = _delayedDestroy[i];
                if (Time.Now + 1e-6 < entry.Due) _delayedDestroy[keep++] = entry;
                else Destroy(entry.Target);
            }
            _delayedDestroy.RemoveRange(keep, _delayedDestroy.Count - keep);
        }
        FlushDestroyed();
        if (_requestedScene != null)
        {
            var source = _requestedScene;
            _requestedScene = null;
            // The new scene's first-frame step (where the start pass runs) follows at once, before the
            // host draws: no frame ever shows a scene that has not started.
            if (LoadNow(source, _requestedIndex)) RunFirstFrames();
        }
    }

    void FlushDestroyed()
    {
        // OnDestroy may destroy further components and objects, or add components; they are
        // taken in this same frame, and every walk below runs over a copy, never a live list.
        while (_destroyedComponents.Count > 0 || _destroyed.Count > 0)
        {
            if (_destroyedComponents.Count > 0)
            {
                _destroyWalk.Clear();
                _destroyWalk.AddRange(_destroyedComponents);
                _destroyedComponents.Clear();
                for (int i = 0; i < _destroyWalk.Count; i++) RunOnDestroy(_destroyWalk[i]);
                for (int i = 0; i < _destroyWalk.Count; i++) _destroyWalk[i].ObjectOrNull?.RemoveComponentRaw(_destroyWalk[i]);
                _destroyWalk.Clear();
                HierarchyChanged();
                continue;
            }
            var batch = _destroyed.ToArray();
            _destroyed.Clear();
            foreach (var o in batch)
            {
                if (o.Parent != null && !o.Parent.IsDestroyed) o.Parent.DetachRaw(o);
                else if (o.Parent == null) o.Scene?.RootList.Remove(o);
                CallOnDestroy(o);
            }
            HierarchyChanged();
        }
    }

    /// <summary>OnDestroy over an object's tree in hierarchy order, walked from a snapshot taken first.</summary>
    void CallOnDestroy(SceneObject o)
    {
        int start = _destroyWalk.Count;
        CollectTree(o, _destroyWalk);
        for (int i = start; i < _destroyWalk.Count; i++) RunOnDestroy(_destroyWalk[i]);
        _destroyWalk.RemoveRange(start, _destroyWalk.Count - start);
    }

    static void CollectTree(SceneObject o, List<Component> into)
    {
        into.AddRange(o.Components);
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i], into);
    }

    void RunOnDestroy(Component c)
    {
        c.DestroyCalled = true;
        if (c.DestroyStepRan) return;
        c.DestroyStepRan = true;
        if (!c.Created) return;
        try { c.OnDestroy(); } catch (Exception e) { Log.Error($"{c}: OnDestroy failed: {e}"); }
    }
}
