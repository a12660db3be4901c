using Vantrel.Engine.Scene;

namespace Vantrel.Entities;

/// <summary>Performs its action at start when asked to, and whenever <see cref="Perform"/> is called.</summary>
public sealed class DoAction : Component
{
    public bool doOnStart;

    public ActionWithDelay action = new();

    public void Perform() => action?.Perform();

    protected override void OnStart()
    {
        if (doOnStart)
        {
            Perform();
        }
    }
}
