using Vantrel.Data;
using Vantrel.Engine.Scene;
using Vantrel.Engine.UI;

namespace Vantrel.UI;

/// <summary>One tab of the skin shop: a category and the button that shows it.</summary>
public sealed class Category : Component
{
    public CategorySO? categorySO;
    public Button? button;

    public CategorySO? CategorySO => categorySO;

    public Button? Button => button;
}
