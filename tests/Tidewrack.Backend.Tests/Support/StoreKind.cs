/*
 * Selects which database engine TestDatabase.CreateAsync prepares for a test.
 */
namespace Tidewrack.Backend.Tests.Support;

public enum StoreKind
{
    Sqlite,
    Postgres,
}
