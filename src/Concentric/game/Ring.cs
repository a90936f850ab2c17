using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;

namespace Concentric.Game;

/// <summary>
/// One ring, on a holder or on a chip. Alive from creation until <see cref="Remove"/>; then fading while
/// it still holds its slot; then gone when its object is destroyed.
/// </summary>
public class Ring : DIBehaviour
{
    public const float FADE_SECONDS = 0.33f;
    public const int CHIP_HOLDER_ID = -1;

    public static readonly IReadOnlyDictionary<int, string> sizeNames = new Dictionary<int, string>
    {
        [0] = "booster",
        [1] = "small",
        [2] = "medium",
        [3] = "large",
    };

    [Inject] private GameSettings _gameSettings = null!;
    [Inject] private IGameOptionsService _gameOptionsService = null!;
    private TaskHandle? _fade;

    public int colorIndex;

    /// <summary>The colour last given to the ring: white for a booster ring, else its theme colour.</summary>
    public Color color;

    public int size;

    public int holderId = CHIP_HOLDER_ID;

    public Image image = null!;

    public bool alive;

    public string SizeName => sizeNames[size];

    public bool IsBooster => size == 0;

    public void Init(int parentHolderId, int sizeIndex, int ringColorIndex, bool animated)
    {
        size = sizeIndex;
        holderId = parentHolderId;
        alive = true;
        colorIndex = ringColorIndex;
        color = IsBooster ? Color.White : _gameSettings.GetRingColor(ringColorIndex, _gameOptionsService.DarkMode);
        if (animated)
        {
            color = color.WithAlpha(0f);
            image.Color = color;
            Fade(1f, null);
        }
        else
        {
            image.Color = color;
        }
    }

    /// <summary>Recolours the ring (theme switch, tutorial); a booster ring stays white.</summary>
    public void SetColor(Color newColor)
    {
        if (IsBooster)
        {
            return;
        }

        color = newColor;
        image.Color = newColor;
    }

    /// <summary>Starts the removal: the ring stops counting at once and its visual goes when the fade ends.</summary>
    public void Remove()
    {
        alive = false;
        Fade(0f, () => Runtime.Destroy(SceneObject));
    }

    private void Fade(float alpha, Action? onEnd)
    {
        StopTask(_fade);
        _fade = StartTask(ImageFade.To(image, alpha, FADE_SECONDS, onEnd));
    }
}
