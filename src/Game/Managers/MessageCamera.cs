using Vantrel.Engine.Rendering;
using Vantrel.Variables;

namespace Vantrel.Managers;

/// <summary>A switch of the active camera: the channels that make <see cref="camera"/> the one that drives the view.</summary>
public sealed class MessageCamera
{
    public VirtualCamera? camera;
    public List<Variable> message = new();

    public VirtualCamera? Camera { get => camera; set => camera = value; }

    public List<Variable> Message { get => message; set => message = value; }
}
