using System.Numerics;
using Engine;
using Korv;
using OstrelLog;

namespace Game.Tests.Battle;

/// <summary>A battle with a manager, a clean combat log, a fixed random sequence and units with hit points.</summary>
public abstract class CombatTest : ManagerTest
{
    protected CombatTest()
    {
        CombatLogger.Clear();
        SharedRandom.InitState(12345);
    }

    public override void Dispose()
    {
        CombatLogger.Clear();
        base.Dispose();
    }

    /// <summary>A started unit with a health component; registered with the manager unless asked not to.</summary>
    protected static Entity Unit(string key, EntityFlags flags = EntityFlags.Creep | EntityFlags.Ground, float hp = 100f,
        Vector3 position = default, EntityStates state = EntityStates.Alive, bool register = true, Action<Entity>? setup = null)
    {
        Entity entity = MakeEntity(key, flags, position, start: false);
        entity.Modifiers.Add(ModifierTypes.MaxHP, hp, ModifierGroups.None);
        entity.AddComponent(new HealthComponentSettings().Create());
        setup?.Invoke(entity);
        entity.Start(position, false);
        entity.State = state;
        if (register)
        {
            Manager.AddEntity(entity);
        }
        return entity;
    }

    /// <summary>Advances one entity's clock frame by frame.</summary>
    protected static void Run(Entity entity, float seconds, float step = 0.1f)
    {
        int frames = (int)MathF.Round(seconds / step);
        for (int i = 0; i < frames; i++)
        {
            entity.Update(step);
        }
    }

    protected static float Hp(Entity entity) => entity.Health!.Value;

    protected static AbilitySettings Dot(float damage, float duration, float ticksPerSecond = 1f, bool firstTick = false,
        AbilityTypes extra = AbilityTypes.None) => new()
    {
        AbilityType = AbilityTypes.Dot | extra,
        Damage = new Damage { Value = damage, DamageType = DamageTypes.NoDodge },
        Duration = new ModifierGetter { Value = duration },
        TicksPerSecond = ticksPerSecond,
        FirstTick = firstTick,
    };
}
