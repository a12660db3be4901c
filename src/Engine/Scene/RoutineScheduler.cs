/*
 * Drives coroutine bodies, each held as a stack of enumerators so that a yielded enumerator runs
 * before the body that yielded it goes on. Start runs a body up to its first wait and lists it if
 * it is still going; Resume later hands the listed routines whose wait is over to Advance.
 * Stopping only sets IsDone, so a finished entry can stay listed until Resume or Compact drops it.
 */
using System.Collections;
using Vantrel.Engine.Timing;

namespace Vantrel.Engine.Scene;

/// <summary>
/// The routines of one world: started inside the call that starts them, resumed at the frame's wait points (fixed step,
/// after updates, end of frame), ended with their body, their component or their object's activity.
/// </summary>
internal sealed class RoutineScheduler(World world)
{
    /// <summary>
    /// A routine is added once its first run has reached a wait, and may stay here for a while
    /// after it is done.
    /// </summary>
    private readonly List<Routine> routines = new();

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInTree)
        {
            throw new InvalidOperationException($"StartRoutine: '{owner}' is not on an active object.");
        }

        // Registered with the owner before the first run, so a StopAll made by the body itself
        // reaches this routine too.
        var routine = new Routine(owner, body);
        (owner.Routines ??= new List<Routine>()).Add(routine);
        Advance(routine);
        if (!routine.IsDone)
        {
            routines.Add(routine);
        }

        return routine;
    }

    /// <summary>
    /// Leaves the scheduler's list alone, because Resume may be walking it by index at this moment.
    /// </summary>
    public static void Stop(Routine routine)
    {
        routine.IsDone = true;
        routine.Owner.Routines?.Remove(routine);
    }

    public void StopAll(Component owner)
    {
        if (owner.Routines == null)
        {
            return;
        }

        // Sets the flag directly: Stop would remove from the list being enumerated and make this
        // loop throw.
        foreach (var r in owner.Routines)
        {
            r.IsDone = true;
        }

        owner.Routines.Clear();
    }

    /// <summary>Resumes every routine waiting on one of these waits whose wait is over.</summary>
    public void Resume(RoutineWait a, RoutineWait b, RoutineWait c)
    {
        // Routines started by a resumed body are appended past this count and left for a later
        // call.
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

            var due = r.Wait switch
            {
                RoutineWait.GameSeconds => world.Clock.GameTime >= r.ResumeAt - 1e-9,
                RoutineWait.RealSeconds => world.Clock.RealTime >= r.ResumeAt - 1e-9,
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
            Compact();
        }
    }

    /// <summary>
    /// Shifts the indexes, so it must not run while Resume is inside its loop.
    /// </summary>
    public void Compact() => routines.RemoveAll(static r => r.IsDone);

    private void Advance(Routine routine)
    {
        var owner = routine.Owner;
        // A body can start another routine within its own step, so the context is saved here and
        // put back when the inner run returns.
        var previous = world.CurrentContext;
        world.CurrentContext = owner;
        try
        {
            while (!routine.IsDone)
            {
                // Tested before each MoveNext: if a nested enumerator deactivates the object and
                // ends, the outer body is not continued.
                if (owner.IsDestroyed || !owner.SceneObject.ActiveInTree)
                {
                    Stop(routine);
                    return;
                }

                var top = routine.Stack.Peek();
                if (!top.MoveNext())
                {
                    routine.Stack.Pop();
                    if (routine.Stack.Count == 0)
                    {
                        Stop(routine);
                        return;
                    }

                    continue;
                }

                switch (top.Current)
                {
                    case null:
                        routine.Wait = RoutineWait.NextFrame;
                        return;
                    case WaitForSeconds w:
                        routine.Wait = RoutineWait.GameSeconds;
                        routine.ResumeAt = world.Clock.GameTime + w.Seconds;
                        return;
                    case WaitForSecondsRealtime w:
                        routine.Wait = RoutineWait.RealSeconds;
                        routine.ResumeAt = world.Clock.RealTime + w.Seconds;
                        return;
                    case WaitForEndOfFrame:
                        routine.Wait = RoutineWait.EndOfFrame;
                        return;
                    case WaitForFixedStep:
                        routine.Wait = RoutineWait.FixedStep;
                        return;
                    case IEnumerator nested:
                        routine.Stack.Push(nested);
                        continue;
                    default:
                        routine.Wait = RoutineWait.NextFrame;
                        return;
                }
            }
        }
        catch (Exception ex)
        {
            // An exception ends the whole stack; outer bodies get no chance to catch what a nested
            // one threw.
            world.ReportException(ex, owner);
            Stop(routine);
        }
        finally
        {
            world.CurrentContext = previous;
        }
    }
}
