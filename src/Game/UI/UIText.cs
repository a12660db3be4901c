using System.Globalization;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;

namespace Vantrel.UI;

/// <summary>How the screens write numbers into labels: floats in their shortest invariant form.</summary>
internal static class UIText
{
    public static string Number(float value) => (value + 0f).ToString(CultureInfo.InvariantCulture);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static void Set(TextLabel? label, string text)
    {
        if (label.IsAlive()) label.Text = text;
    }

    public static void Switch(SceneObject? obj, bool on)
    {
        if (obj.IsAlive()) obj.SetActive(on);
    }
}
