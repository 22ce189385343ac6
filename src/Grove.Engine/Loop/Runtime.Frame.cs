namespace Grove.Engine;

public sealed partial class Runtime
{
    private readonly List<SwitchedOffComponent> switchedOff = new();

    /// <summary>Components switched off after an error, oldest first, for the development view.</summary>
    public IReadOnlyList<SwitchedOffComponent> SwitchedOff => switchedOff;

    /// <summary>
    /// Runs one frame: physics catch-up, starts, updates, due operations and routines, late
    /// updates, end-of-frame destruction, then a requested scene load. The caller queues input first.
    /// dt is real time; game time follows it unless paused (components still run, with a zero dt).
    /// </summary>
    public void Step(float dt)
    {
        if (dt < 0) dt = 0;
        Time.Advance(dt);
        Debug.BeginFrame(Time.Now);
        Input.BeginFrame();
        Ui.ProcessPointer();

        StepPhysics();
        RunHooks(Hook.Start);
        RunHooks(Hook.Update);
        Scheduler.RunDue();
        RunHooks(Hook.LateUpdate);
        FinishDestruction();
        Audio.EndFrame();

        if (sceneToLoad >= 0)
        {
            var index = sceneToLoad;
            sceneToLoad = -1;
            LoadSceneNow(index);
            Ui.Fade.CutScene();
        }

        // A notice fades in and out over a still screen too.
        if (Notices.IsShowing) Redraw.Changed();
        Notices.Advance(dt);
        Ui.Advance(dt);
        Time.FrameCount++;
        Log.Flush();
    }

    private void StepPhysics()
    {
        // Physics keeps its own clock so that it advances in whole fixed steps behind game time.
        while (physicsClock + GameTime.FixedStep <= Time.Now + 1e-9)
        {
            physicsClock += GameTime.FixedStep;
            Physics.Step(GameTime.FixedStep);
        }
    }

    private enum Hook
    {
        Start,
        Update,
        LateUpdate,
    }

    /// <summary>One walk over a hook list; what registers during it joins the lists when it ends, even after a throw.</summary>
    private void RunHooks(Hook hook)
    {
        walkingHooks++;
        try
        {
            if (hook == Hook.Start) RunStarts();
            else RunUpdates(hook == Hook.Update ? updated : lateUpdated, hook == Hook.LateUpdate);
        }
        finally
        {
            EndHookWalk();
        }
    }

    private void RunStarts()
    {
        if (toStart.Count == 0) return;
        var w = 0;
        // A start may create objects: their components join the lists after the walk and start next frame.
        var count = toStart.Count;
        for (var i = 0; i < count; i++)
        {
            var c = toStart[i];
            if (!c.IsAlive || c.SwitchedOff) continue;
            if (!c.IsActiveAndEnabled)
            {
                toStart[w++] = c;
                continue;
            }
            c.Started = true;
            try
            {
                c.RunStart();
            }
            catch (Exception e) when (CatchComponentErrors)
            {
                ReportError(c, "OnStart", e);
            }
        }
        toStart.RemoveRange(w, toStart.Count - w);
    }

    private void RunUpdates(List<Component> list, bool late)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                if (late) c.RunLateUpdate();
                else c.RunUpdate();
            }
            catch (Exception e) when (CatchComponentErrors)
            {
                ReportError(c, late ? "OnLateUpdate" : "OnUpdate", e);
            }
        }
    }

    internal void Invoke(Component c, Action<Component> operation, string name)
    {
        try
        {
            operation(c);
        }
        catch (Exception e) when (CatchComponentErrors)
        {
            ReportError(c, name, e);
        }
    }

    /// <summary>
    /// A component whose hook threw is reported once and switched off: calling it again every frame
    /// would only repeat the error (and flush the log each time) while the rest of the game waits on it.
    /// </summary>
    internal void ReportError(Component c, string where, Exception e)
    {
        if (c.SwitchedOff) return;
        c.SwitchedOff = true;
        var path = c.IsAttached ? c.SceneObject.Path : "(detached)";
        var entry = new SwitchedOffComponent(path, c.GetType().Name, where, $"{e.GetType().Name}: {e.Message}");
        switchedOff.Add(entry);
        Log.Error($"{entry.ObjectPath}.{entry.Component}.{entry.Operation}: {entry.Error}; switched the component off");
    }
}
