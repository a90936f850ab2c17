namespace Concentric.UI;

/// <summary>A loader view that shows a loading wheel and nothing of its own.</summary>
public class WheelLoader : BaseViewController
{
}
