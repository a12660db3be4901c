namespace Vantrel.UI;

/// <summary>The retry screen after a loss; shown and hidden by the designer's wiring.</summary>
public sealed class GameOverUI : UIWindow
{
}
