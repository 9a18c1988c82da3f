/// <summary>The puzzle modes.</summary>
public enum GameMode
{
    ColorBlock = 0,
    Classic = 1,
    CakeMode = 2,
    Sticker = 3,
    Tangram = 4,
}
