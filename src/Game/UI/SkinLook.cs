using Vantrel.Engine.Rendering;
using Vantrel.Engine.Scene;

namespace Vantrel.UI;

/// <summary>
/// What wearing a skin changes on the leader, set on the root of the skin's model template: the body's colour, and
/// a hat or accessory the figure renderer draws ("crown", "cap", "tophat", "horns", "halo", "band") in its colour.
/// </summary>
public sealed class SkinLook : Component
{
    public bool setsBody;
    public Color bodyColor = Color.White;
    public bool setsAccessory;
    public string accessory = "";
    public Color accessoryColor = Color.White;
}
