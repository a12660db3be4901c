/*
 * Runs the world's frame: Step calls the phases in order, and they share the component lists, the
 * routine list and the destroy queues. RunStarts moves newly live components into the per-phase
 * lists, kept sorted by CreationId, which RunList then walks. Hooks go through Call and routine
 * bodies through Advance; both set CurrentContext and report exceptions, so one failing component
 * does not stop the frame. Finished or destroyed entries stay listed while a phase runs and are
 * removed after it or in RunDestroys.
 */
using System.Collections;
using Vantrel.Engine.Timing;

namespace Vantrel.Engine.Scene;

// The frame, in the one order the engine promises. Every phase is here and nowhere else.
public sealed partial class World
{
    /// <summary>
    /// Selects the callback that Call makes, so that RunList can serve three different phases.
    /// </summary>
    private enum Hook
    {
        Validate,
        Create,
        Enabled,
        Start,
        FixedStep,
        Update,
        AfterUpdate,
        Disabled,
        Destroyed,
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        // 1. Clock, and the providers' time with it, so a timer armed anywhere in this frame counts from now.
        Clock.Advance(realDelta);
        GameTime.AdvanceTime(Clock.DeltaTime);
        RealTime.AdvanceTime(Clock.RealDeltaTime);

        // 2. Input: the host's snapshot becomes this frame's input, with edges.
        Input.Apply(inputSnapshot);

        // 3. Start: components that became live since the last frame, in creation order.
        RunStarts();

        // 4. Fixed steps: OnFixedStep, the physics step with its contacts, then fixed-step waits.
        RunFixedSteps();

        // 5. Timers: game time first, then real time.
        GameTime.FireDue(reportError);
        RealTime.FireDue(reportError);

        // 6. Frame stream: per-frame subscriptions and watched values, in registration order.
        FrameProvider.Tick(reportError);

        // 7. Updates in creation order, then routines waiting for a frame or for seconds.
        RunList(updateList, Hook.Update);
        // A routine resumed in a fixed step that then yields null is waiting for NextFrame by now,
        // so it runs again here within the same Step.
        ResumeRoutines(RoutineWait.NextFrame, RoutineWait.GameSeconds, RoutineWait.RealSeconds);

        // 8. Tweens.
        Tweens.Advance(Clock.DeltaTime, Clock.RealDeltaTime);

        // 9. Late updates, then the camera rig follows the active virtual camera.
        RunList(afterUpdateList, Hook.AfterUpdate);
        CameraRig.Update(Clock.RealDeltaTime);

        // 10. End of frame: end-of-frame waits, queued destroys, audio voices.
        ResumeRoutines(RoutineWait.EndOfFrame, RoutineWait.EndOfFrame, RoutineWait.EndOfFrame);
        // Comes after the end-of-frame waits, so those routines still run on objects queued for
        // destruction in this frame.
        RunDestroys();
        Audio.Update(Clock.RealDeltaTime);
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        // The batch is moved out first: an OnStart that queues more components then fills
        // pendingStart, not the list being enumerated, and those start in the next Step.
        startingNow.AddRange(pendingStart);
        pendingStart.Clear();
        startingNow.Sort(static (a, b) => a.CreationId.CompareTo(b.CreationId));
        foreach (var c in startingNow)
        {
            // Cleared even when the component is skipped below, since it has left the pending list
            // either way.
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled)
            {
                continue;
            }

            // Set before the hook runs. Call swallows exceptions, so a component whose OnStart
            // throws still counts as started and still joins the lists below.
            c.Started = true;
            Call(c, Hook.Start);
            // Only the phases flagged for this type get the component. It joins before the fixed
            // steps and updates, so it can receive them in this same frame.
            var hooks = HookTable.For(c.GetType());
            if (hooks.FixedStep)
            {
                InsertOrdered(fixedStepList, c);
            }

            if (hooks.Update)
            {
                InsertOrdered(updateList, c);
            }

            if (hooks.AfterUpdate)
            {
                InsertOrdered(afterUpdateList, c);
            }
        }

        startingNow.Clear();
    }

    /// <summary>
    /// Turns the variable frame time into whole steps and carries the rest over. With a step of
    /// 0.02 and a frame of 0.05, two steps run and 0.01 waits for the next frame.
    /// </summary>
    private void RunFixedSteps()
    {
        var dt = Clock.FixedDeltaTime;
        Clock.FixedAccumulator += Clock.DeltaTime;
        var steps = 0;
        // The tolerance keeps rounding error from putting off a step that is due, so the
        // accumulator may end a hair below zero.
        while (Clock.FixedAccumulator >= dt - 1e-9)
        {
            // Reached only when one more step is due. With a cap of 5, a step of 0.02 and 0.15
            // accumulated, five steps run and the remaining 0.05 is discarded.
            if (steps == Clock.MaxFixedStepsPerFrame)
            {
                // Too far behind: drop the backlog instead of spiralling.
                Clock.FixedAccumulator = 0;
                break;
            }

            // The time moves first, so hooks, physics and routines see the time at the end of the
            // step they are in.
            Clock.FixedAccumulator -= dt;
            Clock.FixedTime += dt;
            RunList(fixedStepList, Hook.FixedStep);
            Physics.Step(dt);
            ResumeRoutines(RoutineWait.FixedStep, RoutineWait.FixedStep, RoutineWait.FixedStep);
            steps++;
        }
    }

    private void RunList(List<Component> list, Hook hook)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            // Checked at the moment of the call, so a component disabled by an earlier hook in
            // this pass is skipped. It keeps its place in the list and is called again once it is
            // enabled.
            if (c.IsActiveAndEnabled)
            {
                Call(c, hook);
            }
        }
    }

    private void RunDestroys()
    {
        // Walks backwards so that RemoveAt shifts only entries already visited. Runs before the
        // queues are drained, so whatever Destroy queues here goes in this same pass.
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = delayedDestroys[i];
            if (target.IsDestroyed)
            {
                delayedDestroys.RemoveAt(i);
            }
            else if (at <= Clock.GameTime + 1e-9)
            {
                delayedDestroys.RemoveAt(i);
                Destroy(target);
            }
        }

        // Hooks run while destroying may queue more; those go in this same pass.
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            while (componentDestroyQueue.Count > 0)
            {
                // Takes the last entry and removes it before destroying, so hooks can add to the
                // queue without upsetting the loop.
                var c = componentDestroyQueue[^1];
                componentDestroyQueue.RemoveAt(componentDestroyQueue.Count - 1);
                DestroyComponentNow(c);
            }

            // Count is read on each turn because DestroyNow may append; a foreach would throw.
            // Components queued meanwhile are taken by the next turn of the outer loop.
            for (var i = 0; i < destroyQueue.Count; i++)
            {
                DestroyNow(destroyQueue[i]);
            }

            destroyQueue.Clear();
        }

        // The phase lists are cleaned here, after their RunList passes, because removing entries
        // during a pass would shift its indexes.
        if (needsCompaction)
        {
            needsCompaction = false;
            fixedStepList.RemoveAll(static c => c.IsDestroyed);
            updateList.RemoveAll(static c => c.IsDestroyed);
            afterUpdateList.RemoveAll(static c => c.IsDestroyed);
            routines.RemoveAll(static r => r.IsDone);
        }
    }

    /// <summary>
    /// Resumes routines whose wait is one of the three given and is over; callers interested in one
    /// kind repeat it.
    /// </summary>
    private void ResumeRoutines(RoutineWait a, RoutineWait b, RoutineWait c)
    {
        // Fixed up front, so a routine appended during the pass is not resumed by it.
        var count = routines.Count;
        var removed = false;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone)
            {
                removed = true;
                continue;
            }

            if (r.Wait != a && r.Wait != b && r.Wait != c)
            {
                continue;
            }

            // Waiting 0.5 seconds from game time 10 gives ResumeAt 10.5. If frames land on 10.4
            // and 10.6, it resumes at 10.6, and a further 0.5 counts from there, to 11.1.
            var due = r.Wait switch
            {
                RoutineWait.GameSeconds => Clock.GameTime >= r.ResumeAt - 1e-9,
                RoutineWait.RealSeconds => Clock.RealTime >= r.ResumeAt - 1e-9,
                _ => true,
            };
            if (due)
            {
                Advance(r);
                removed |= r.IsDone;
            }
        }

        if (removed)
        {
            routines.RemoveAll(static r => r.IsDone);
        }
    }

    /// <summary>
    /// Runs the routine until it yields a wait, ends, throws or loses its active owner. The
    /// innermost enumerator is on top of the stack.
    /// </summary>
    private void Advance(Routine routine)
    {
        var owner = routine.Owner;
        var previous = CurrentContext;
        CurrentContext = owner;
        try
        {
            while (!routine.IsDone)
            {
                if (owner.IsDestroyed || !owner.SceneObject.ActiveInTree)
                {
                    Finish(routine);
                    return;
                }

                var top = routine.Stack.Peek();
                if (!top.MoveNext())
                {
                    routine.Stack.Pop();
                    if (routine.Stack.Count == 0)
                    {
                        Finish(routine);
                        return;
                    }

                    // The outer enumerator goes on at once, in the same call, so finishing a
                    // nested one costs no frame.
                    continue;
                }

                switch (top.Current)
                {
                    case null:
                        routine.Wait = RoutineWait.NextFrame;
                        return;
                    case WaitForSeconds w:
                        routine.Wait = RoutineWait.GameSeconds;
                        // Zero seconds is due at once, but the body still pauses until the next
                        // pass that covers this wait.
                        routine.ResumeAt = Clock.GameTime + w.Seconds;
                        return;
                    case WaitForSecondsRealtime w:
                        routine.Wait = RoutineWait.RealSeconds;
                        routine.ResumeAt = Clock.RealTime + w.Seconds;
                        return;
                    case WaitForEndOfFrame:
                        routine.Wait = RoutineWait.EndOfFrame;
                        return;
                    case WaitForFixedStep:
                        routine.Wait = RoutineWait.FixedStep;
                        return;
                    case IEnumerator nested:
                        // The nested enumerator takes its first step right away on the next turn
                        // of the loop.
                        routine.Stack.Push(nested);
                        continue;
                    // An unrecognised yielded value counts as a one-frame wait, just like null.
                    default:
                        routine.Wait = RoutineWait.NextFrame;
                        return;
                }
            }
        }
        catch (Exception ex)
        {
            ReportException(ex, owner);
            Finish(routine);
        }
        finally
        {
            CurrentContext = previous;
        }
    }

    /// <summary>
    /// Only marks the routine and detaches it from its owner; ResumeRoutines or RunDestroys takes
    /// it out of the world's list later.
    /// </summary>
    private static void Finish(Routine routine)
    {
        routine.IsDone = true;
        routine.Owner.Routines?.Remove(routine);
    }

    /// <summary>
    /// Keeps the list sorted by CreationId and needs it sorted already. The newest component is
    /// simply appended; one started late is placed by binary search. Inserting 8 into 3, 7, 9
    /// narrows the range to index 2, just before the 9.
    /// </summary>
    private static void InsertOrdered(List<Component> list, Component c)
    {
        var lo = 0;
        var hi = list.Count;
        if (hi > 0 && list[hi - 1].CreationId < c.CreationId)
        {
            list.Add(c);
            return;
        }

        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (list[mid].CreationId < c.CreationId)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        list.Insert(lo, c);
    }

    private void Call(Component c, Hook hook)
    {
        // Hooks can nest, as when one activates another component, so the outer context is
        // restored afterwards, even after an exception.
        var previous = CurrentContext;
        CurrentContext = c;
        try
        {
            switch (hook)
            {
                case Hook.Validate: c.OnValidate(); break;
                case Hook.Create: c.OnCreate(); break;
                case Hook.Enabled: c.OnEnabled(); break;
                case Hook.Start: c.OnStart(); break;
                case Hook.FixedStep: c.OnFixedStep(); break;
                case Hook.Update: c.OnUpdate(); break;
                case Hook.AfterUpdate: c.OnAfterUpdate(); break;
                case Hook.Disabled: c.OnDisabled(); break;
                case Hook.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception ex)
        {
            ReportException(ex, c);
        }
        finally
        {
            CurrentContext = previous;
        }
    }

    /// <summary>Runs a contact hook with the same isolation as the other hooks; physics delivers through here.</summary>
    internal void CallContact<TArg>(Component c, Action<Component, TArg> hook, TArg arg)
    {
        // The argument is passed through to the hook, so the delegate need not capture it.
        var previous = CurrentContext;
        CurrentContext = c;
        try
        {
            hook(c, arg);
        }
        catch (Exception ex)
        {
            ReportException(ex, c);
        }
        finally
        {
            CurrentContext = previous;
        }
    }
}
