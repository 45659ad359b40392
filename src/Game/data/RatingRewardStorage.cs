/*
 * Closes the generic storage and keeper over RatingRewardData, adding no members.
 */
namespace Korv;

public sealed class RatingRewardStorage : StorageBase<RatingRewardData>;

public sealed class RatingRewardStorageKeeper : StorageKeeper<RatingRewardStorage>;
