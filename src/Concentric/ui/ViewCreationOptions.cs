namespace Concentric.UI;

[Flags]
public enum ViewCreationOptions
{
    None = 0,
    CreateWithoutDisplaying = 1,
    DisplayWithoutAnimation = 2,
    NoShroud = 4,
    DontRemoveOnSceneChange = 8,
}
