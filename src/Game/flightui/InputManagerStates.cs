namespace Brazenwings.Game;

// The gear and flight states are the aircraft's; they are declared here because the hub's observables
// carry them. Keep one declaration in the game when the aircraft's own file lands.

/// <summary>Landing gear and, on swing-wing aircraft, the wings: UP spread/retracted, DOWN swept/lowered.</summary>
public enum eGearState
{
    UP = 0,
    TODOWN = 1,
    DOWN = 2,
    TOUP = 3,
}

/// <summary>Flight state of the player's aircraft (its Stato).</summary>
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
