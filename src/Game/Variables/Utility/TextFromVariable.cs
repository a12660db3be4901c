using System.Globalization;
using R3;
using Vantrel.Engine.Reactive;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;

namespace Vantrel.Variables.Utility;

/// <summary>Shows a float variable on its labels at every write after it starts; until then they keep their text.</summary>
public sealed class TextFromVariable : Component
{
    public TextLabel? text;
    public TextLabel3D? text3D;

    [Variable_R]
    public FloatVariable? floatVariable;

    /// <summary>Rounds to a whole number first, halves to the even neighbour.</summary>
    public bool round;

    /// <summary>The text shown for a value: the general invariant format, whole numbers without decimals.</summary>
    public static string Format(float value, bool round)
    {
        if (round)
        {
            value = float.Round(value, MidpointRounding.ToEven);
        }

        // Adding zero turns -0 (from rounding -0.4, say) into 0, so no "-0" reaches the screen.
        return (value + 0f).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnStart()
    {
        floatVariable.Checked(nameof(Variable.Changed))?.Changed
            .Subscribe((self: this, variable: floatVariable), static (_, s) => s.self.Show(s.variable!.Value))
            .AddTo(this);
    }

    private void Show(float value)
    {
        var shown = Format(value, round);
        if (text.IsAlive())
        {
            text.Text = shown;
        }

        if (text3D.IsAlive())
        {
            text3D.Text = shown;
        }
    }
}
