using Vantrel.Engine.Scene;
using Vantrel.Variables;

namespace Vantrel.Entities;

/// <summary>Emptying and filling of the level's shared variables: a missing variable or a gone value is skipped.</summary>
internal static class LevelSlots
{
    public static void Clear<T>(VariableSO<T?>? variable)
        where T : class
    {
        if (variable != null)
        {
            variable.Value = null;
        }
    }

    public static void Fill<T>(VariableSO<T?>? variable, T? value)
        where T : class, ILifetime
    {
        if (variable != null && value.IsAlive())
        {
            variable.Value = value;
        }
    }
}
