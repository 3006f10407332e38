namespace Brazenwings.Game;

/// <summary>State of the running game; aircraft, controls and instruments act only in PLAYING.</summary>
public enum eGameState
{
    MENU = 0,
    PLAYING = 1,
    WIN = 2,
    GAMEOVER = 3,
    INTRO = 4,
}

/// <summary>Store market of the build; it selects remote files and the store link.</summary>
public enum eMarket
{
    APPLE = 0,
    GOOGLE = 1,
    AMAZON = 2,
    SAMSUNG = 3,
    MAC = 4,
    WIN = 5,
}
