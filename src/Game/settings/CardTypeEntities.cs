using System.Runtime.CompilerServices;

namespace Korv;

/// <summary>The entity record of a card type, from the entity table.</summary>
public static class CardTypeEntities
{
    // Found records are kept per card type; a miss is not kept, so the next read looks again.
    private static readonly ConditionalWeakTable<EntityCardType, EntitySettings> Found = new();

    static CardTypeEntities() => Engine.World.RegisterStaticReset(Found.Clear);

    extension(EntityCardType card)
    {
        /// <summary>
        /// The entity's design record, looked up on first use and kept; a miss is not kept, so the next
        /// read looks again. No entity id gives null without a lookup.
        /// </summary>
        public EntitySettings? EntitySettings
        {
            get
            {
                if (Found.TryGetValue(card, out EntitySettings? found))
                {
                    return found;
                }
                if (string.IsNullOrEmpty(card.EntityId))
                {
                    return null;
                }
                EntitySettings? settings = SettingsStorage.GetEntitySettings(card.EntityId);
                if (settings is not null)
                {
                    Found.AddOrUpdate(card, settings);
                }
                return settings;
            }
        }
    }
}
