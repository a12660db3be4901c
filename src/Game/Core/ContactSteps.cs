using Vantrel.Engine.Scene;

namespace Vantrel;

/// <summary>Shared steps of the volumes' contact pipelines.</summary>
internal static class ContactSteps
{
    /// <summary>True when some tag of the list (searched in order) is the object's tag; a missing list lets nothing through.</summary>
    public static bool TagPasses(List<string>? filterTag, SceneObject entity)
    {
        if (filterTag == null)
        {
            return false;
        }

        for (var i = 0; i < filterTag.Count; i++)
        {
            if (entity.CompareTag(filterTag[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Invokes a designer event if it holds one. A throwing call is reported and the contact's remaining
    /// steps still run, so no volume is left half updated.
    /// </summary>
    public static void Invoke(DesignerEvent? action, Component owner)
    {
        if (action == null || action.IsEmpty)
        {
            return;
        }

        try
        {
            action.Invoke();
        }
        catch (Exception ex)
        {
            owner.World.ReportException(ex, owner);
        }
    }
}
