using System.Collections.Frozen;
using OstrelLog;

namespace Korv;

/// <summary>
/// The start-up check of the view effect registry: every view template an entity record of the
/// tables names should have an effect record, or its entities play nothing at all (no spawn, shot
/// or death effect) and nothing says why. The templates that play nothing by design are listed here.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// The view templates of the entity tables that the effect tables leave without a record on
    /// purpose: their entities play no spawn, shot or death effect of their own.
    /// </summary>
    public static readonly FrozenSet<string> TemplatesWithoutEffects = new[]
    {
        // service and placeholder views
        "empty", "lumen", "path_hint", "placeholder_magic", "placeholder_tower",
        // anomalies
        "damage_anomaly", "range_anomaly", "speed_anomaly",
        // rolling rocks and snowballs
        "boulder", "boulder_foil", "snowball",
        // spells
        "gold_dust_barrier", "gold_dust_barrier_foil", "judgment_magic", "judgment_magic_foil",
        // towers
        "mythic_sanken_tower", "mythic_stun_tower", "pine_tree_tower", "pine_tree_tower_foil", "zap_totem_tower",
        // creeps and spawner totems
        "fly_armor_creep",
        "spawner_bomber_creep_totem", "spawner_fly_creep_totem", "spawner_immune_creep_totem", "spawner_mage_creep_totem",
        "spawner_pollywog_creep_totem", "spawner_robot_creep_totem", "spawner_small_creep_totem", "spawner_totem_gnoll",
        "spawner_totem_muhozhuk", "spawner_totem_wolfhound", "spawner_totem_zeppelin", "spawner_yeti_creep_totem",
        "spawner_zombie_creep_totem",
    }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>
    /// One line per view template the records name that has no effect record and is not one of
    /// <see cref="TemplatesWithoutEffects"/> ("firerain_magic_foil (firerain_magic_foil) has no view effect record"),
    /// each template once, with the records that use it; empty when every template is covered.
    /// </summary>
    public static List<string> FindTemplatesWithoutEffects(IEnumerable<KeyValuePair<string, EntitySettings>> records)
    {
        var users = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach ((string id, EntitySettings record) in records)
        {
            if (record.PrefabName is not { Length: > 0 } template || TemplatesWithoutEffects.Contains(template)
                || !IsDefaultEntityViewFxs(GetEntityViewFxs(template)))
            {
                continue;
            }
            if (!users.TryGetValue(template, out List<string>? ids))
            {
                users[template] = ids = [];
            }
            ids.Add(id);
        }
        return [.. users.Select(u => $"{u.Key} ({string.Join(", ", u.Value)}) has no view effect record")];
    }

    /// <summary>Logs one error per view template of the entity tables without an effect record; returns how many.</summary>
    public static int ReportTemplatesWithoutEffects()
    {
        List<string> problems = FindTemplatesWithoutEffects(_entitySettings);
        foreach (string problem in problems)
        {
            Log.Error(LogChannels.Resources, "View template plays nothing: {0}", problem);
        }
        return problems.Count;
    }
}
