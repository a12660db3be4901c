using Vantrel.Engine.Animation;
using Vantrel.Engine.UI;

namespace Vantrel.UI;

/// <summary>A window kept for a level caption; it has no behaviour of its own.</summary>
public sealed class LevelUI : UIWindow
{
    public TextLabel? levelText;
    public Animator? animator;
}
