namespace Korv;

public static class SessionTypesExt
{
    /// <summary>Whether the mode is an attack on another player's mine.</summary>
    public static bool IsPvP(this SessionMode mode) => mode is SessionMode.PvpAttack or SessionMode.PvpVendetta;
}
