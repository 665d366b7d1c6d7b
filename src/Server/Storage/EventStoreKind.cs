/*
 * Names the storage back end that EventStores.OpenAsync switches on.
 */
namespace Server;

public enum EventStoreKind
{
    Sqlite,
    Postgres,
}
