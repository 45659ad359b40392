/*
 * Binds TaskData to the generic storage and keeper, inheriting all behaviour.
 */
namespace Korv;

public sealed class TaskStorage : StorageBase<TaskData>;

public sealed class TaskStorageKeeper : StorageKeeper<TaskStorage>;
