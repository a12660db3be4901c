namespace Vantrel.UI;

/// <summary>A window kept for upgrades; shown and hidden by the designer's wiring.</summary>
public sealed class UpgradeUI : UIWindow
{
}
