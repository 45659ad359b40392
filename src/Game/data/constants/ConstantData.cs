namespace Korv;

/// <summary>
/// Balance constants and formulas. This file holds what the battle model reads; the economy
/// tables, formulas and the other configuration slots join it with the balance work.
/// </summary>
public static partial class ConstantData
{
    /// <summary>The current battle difficulty configuration; replaced by a validated server record.</summary>
    public static BattleConfig BattleConfig = new();

    /// <summary>Ability groups whose abilities a new cast does not refresh.</summary>
    public static readonly IReadOnlyList<string> NonRenewableAbilityGroups = ["Fear", "Stun"];
}
