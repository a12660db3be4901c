using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Scene;

/// <summary>
/// A copy of a template made ahead of the frame that needs it, a few pieces at a time (<see cref="Advance"/>), so
/// a big tree (a level) enters the scene without stalling that frame. Until it is instantiated
/// (<see cref="World.Instantiate(PreparedCopy, Transform?, System.Numerics.Vector3?, System.Numerics.Quaternion?)"/>)
/// it is a template tree that no hook, frame or state hash sees; instantiating it gives what instantiating the
/// template would have given then, provided the template was not changed meanwhile (whoever changes templates,
/// such as a content reload, discards what was prepared from them).
/// </summary>
public sealed class PreparedCopy
{
    private readonly World world;
    private Instantiator.CopyJob? job;

    internal PreparedCopy(World world, SceneObject template)
    {
        this.world = world;
        Template = template;
    }

    public SceneObject Template { get; }

    /// <summary>True once the copy is whole: instantiating it then only registers and places it.</summary>
    public bool Ready => job?.Done ?? false;

    /// <summary>True once instantiated or discarded: it can be used no more.</summary>
    public bool Spent { get; private set; }

    /// <summary>Makes up to <paramref name="pieces"/> more pieces (an object, or one component's fields); true when whole.</summary>
    public bool Advance(int pieces)
    {
        ObjectDisposedException.ThrowIf(Spent, this);
        // A template loaded to be built on first use is built first, in steps of its own.
        if (job == null && !Template.IsDestroyed && !Template.BuildStepIfPending(pieces))
        {
            return false;
        }

        return Start().Advance(pieces);
    }

    /// <summary>Drops the copy; nothing of it ever entered the scene.</summary>
    public void Discard()
    {
        if (Spent)
        {
            return;
        }

        Spent = true;
        if (job?.Root is { } root)
        {
            world.DiscardTemplate(root);
        }
    }

    internal SceneObject TakeRegistered()
    {
        ObjectDisposedException.ThrowIf(Spent, this);
        var copy = Start().Register();
        Spent = true;
        return copy;
    }

    private Instantiator.CopyJob Start()
    {
        if (job == null)
        {
            if (Template.IsDestroyed)
            {
                throw new InvalidOperationException($"PrepareCopy: '{Template.Name}' has been destroyed.");
            }

            // What is left of a template's build on first use is done now, before its first copy.
            Template.BuildIfPending();
            job = new Instantiator.CopyJob(Template, world);
        }

        return job;
    }
}
