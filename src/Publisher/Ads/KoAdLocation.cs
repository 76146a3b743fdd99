namespace Quenby.Publisher;

/// <summary>Placement numbers of the screens (plain integers: 7, 8 and 99999 are used too).</summary>
public static class KoAdLocation
{
    public const int None = 0;
    public const int Home = 1;
    public const int Level = 2;
    public const int Skin = 3;
    public const int Game = 4;
    public const int Pause = 5;
    public const int Over = 6;
}
