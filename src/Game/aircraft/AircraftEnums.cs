namespace Brazenwings.Game;

/// <summary>State of the landing gear and, on swing-wing types, of the wings.</summary>
public enum eGearState
{
    UP = 0,
    TODOWN = 1,
    DOWN = 2,
    TOUP = 3,
}

/// <summary>Flight state of the player's aircraft; the per-step routine dispatches on it.</summary>
public enum eAereoState
{
    INVOLO = 0,
    APPONTAGGIO = 1,
    ATTERRAGGIO = 2,
    AMMARAGGIO = 3,
    DECOLLO = 4,
    ATERRA = 5,
    INMARE = 6,
    INPONTE = 7,
    ATTERRATOBASE = 8,
    ATTERRATOHANGAR = 9,
    APPONTATO = 10,
    LANCIOPRONTO = 11,
    LANCIO = 12,
    ESPLOSO = 13,
    COLLISIONETERRA = 14,
    REFUELING = 15,
    AMMARATO = 16,
}
