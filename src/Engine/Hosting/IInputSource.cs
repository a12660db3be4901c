using Vantrel.Engine.Input;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Hosting;

/// <summary>Whatever gives a frame its input: a device, a script, a scripted player or a replay.</summary>
public interface IInputSource
{
    /// <summary>The input for the frame about to be stepped; read once per frame, before the step.</summary>
    InputSnapshot Read(World world);
}
