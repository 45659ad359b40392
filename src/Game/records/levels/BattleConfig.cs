namespace Korv;

/// <summary>
/// Server-configurable battle difficulty coefficients. The balance constants hold the current one;
/// a record sent by the server replaces it only after <see cref="Validate"/> passes.
/// The serializer's member ids (1 to 16, in field order) are the wire format.
/// </summary>
public sealed class BattleConfig
{
    [Zovev.Member(1)] public string Id = "battle_config";
    [Zovev.Member(2)] public float HPCoefNormal = 1f;
    [Zovev.Member(3)] public float DPStoHPSNormal = 0.9f;
    [Zovev.Member(4)] public float DPStoHPSDeltaNormal = 0.025f;
    [Zovev.Member(5)] public float DPStoHPSDelta2Normal = 0f;
    [Zovev.Member(6)] public float DPStoHPSDelta2BiasNormal = 3f;
    [Zovev.Member(7)] public float HPCoefHard = 1f;
    [Zovev.Member(8)] public float DPStoHPSHard = 0.9f;
    [Zovev.Member(9)] public float DPStoHPSDeltaHard = 0.025f;
    [Zovev.Member(10)] public float DPStoHPSDelta2Hard = 0f;
    [Zovev.Member(11)] public float DPStoHPSDelta2BiasHard = 0f;
    [Zovev.Member(12)] public float HardHPMultiplier = 0.12f;
    [Zovev.Member(13)] public float HardHPMultiplierEasy = 0.2f;
    [Zovev.Member(14)] public float HardHPMultiplierHard = 0.12f;
    [Zovev.Member(15)] public float HardAdditional1 = 11.3f;
    [Zovev.Member(16)] public float HardAdditional2 = 2.08f;

    private static readonly (string Name, float Min, float Max, string MinText, string MaxText)[] Ranges =
    [
        (nameof(HPCoefNormal), 0.5f, 1.5f, "0.5", "1.5"),
        (nameof(DPStoHPSNormal), 0.5f, 1.3f, "0.5", "1.3"),
        (nameof(DPStoHPSDeltaNormal), 0f, 0.1f, "0", "0.1"),
        (nameof(DPStoHPSDelta2Normal), 0f, 0.5f, "0", "0.5"),
        (nameof(DPStoHPSDelta2BiasNormal), 0f, 10f, "0", "10"),
        (nameof(HPCoefHard), 0.5f, 1.5f, "0.5", "1.5"),
        (nameof(DPStoHPSHard), 0.5f, 1.3f, "0.5", "1.3"),
        (nameof(DPStoHPSDeltaHard), 0f, 0.1f, "0", "0.1"),
        (nameof(DPStoHPSDelta2Hard), 0f, 0.5f, "0", "0.5"),
        (nameof(DPStoHPSDelta2BiasHard), 0f, 10f, "0", "10"),
        (nameof(HardHPMultiplier), 0.05f, 0.5f, "0.05", "0.5"),
        (nameof(HardHPMultiplierEasy), 0.05f, 0.5f, "0.05", "0.5"),
        (nameof(HardHPMultiplierHard), 0.05f, 0.5f, "0.05", "0.5"),
        (nameof(HardAdditional1), 0f, 1000000000f, "0", "1000000000"),
        (nameof(HardAdditional2), 0f, 1000000000f, "0", "1000000000"),
    ];

    private float[] Values() =>
    [
        HPCoefNormal, DPStoHPSNormal, DPStoHPSDeltaNormal, DPStoHPSDelta2Normal, DPStoHPSDelta2BiasNormal,
        HPCoefHard, DPStoHPSHard, DPStoHPSDeltaHard, DPStoHPSDelta2Hard, DPStoHPSDelta2BiasHard,
        HardHPMultiplier, HardHPMultiplierEasy, HardHPMultiplierHard, HardAdditional1, HardAdditional2,
    ];

    /// <summary>
    /// Checks the fields in member order and stops at the first value outside its range (both ends
    /// included); then refuses the two additions both at 0, which would make the challenge factor 0.
    /// </summary>
    public bool Validate(out string? failReason)
    {
        float[] values = Values();
        for (int i = 0; i < Ranges.Length; i++)
        {
            var r = Ranges[i];
            if (!InRange(values[i], r.Min, r.Max))
            {
                failReason = $"{r.Name} not in range ({r.MinText} - {r.MaxText})";
                return false;
            }
        }
        // Past its bound a challenge's hit-point factor is HardAdditional1 + HardAdditional2 × n: both 0
        // would leave every creep of the challenge without hit points.
        if (HardAdditional1 == 0f && HardAdditional2 == 0f)
        {
            failReason = "HardAdditional1 and HardAdditional2 are both 0";
            return false;
        }
        failReason = null;
        return true;
    }

    /// <summary>Checks one value by field name; true exactly when no error is reported.</summary>
    public static bool ValidateField(string fieldName, float fieldValue, out string? error)
    {
        error = null;
        foreach (var r in Ranges)
        {
            if (r.Name == fieldName)
            {
                if (!InRange(fieldValue, r.Min, r.Max))
                {
                    error = $"{r.Name} not in range [{r.MinText} - {r.MaxText}]";
                }
                return string.IsNullOrEmpty(error);
            }
        }
        error = "Not implemented field validation";
        return false;
    }

    // A NaN sent by the server is outside every range.
    private static bool InRange(float value, float min, float max) => value >= min && value <= max;
}
