using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>
/// A manager that also answers designer-wired channels. Subclasses call <c>base.Init()</c> first, so a
/// channel bound here runs its designer event before the manager's own handling of it.
/// </summary>
public abstract class ManagerSOReceiver : ManagerSO
{
    public VariableReceiverExt receiver = new();

    public override void Init() => receiver.Init();
}
