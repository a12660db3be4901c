using Vantrel.Engine.Scene;

namespace Vantrel.Managers;

/// <summary>
/// A shared asset that owns one concern of the game for the whole run. <see cref="Init"/> builds all its
/// subscriptions and must run once per launch (the start-up component sees to that); afterwards it only reacts.
/// </summary>
public abstract class ManagerSO : Asset
{
    public abstract void Init();
}
