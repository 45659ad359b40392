/*
 * Specialises the generic storage and keeper for LootBoxData; GetConstants returns whatever
 * Constants currently holds.
 */
namespace Korv;

public sealed class LootBoxStorage : StorageBase<LootBoxData>
{
    public LootBoxConstants Constants = new();

    public override IStorageConstants? GetConstants() => Constants;
}

public sealed class LootBoxStorageKeeper : StorageKeeper<LootBoxStorage>;
