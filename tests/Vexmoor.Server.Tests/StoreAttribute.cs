using System.Reflection;
using Xunit.Sdk;

namespace Vexmoor.Server.Tests;

/// <summary>
/// One row of a theory per database: [Store("sqlite"), Store("postgres")]. The PostgreSQL row is
/// reported as skipped, with the reason, when no test database is configured.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class StoreAttribute : DataAttribute
{
    private readonly string _kind;

    public StoreAttribute(string kind)
    {
        _kind = kind;
        if (kind == "postgres" && PostgresTestDatabase.ServerConnectionString is null)
            Skip = PostgresTestDatabase.SkipReason;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[_kind]];
}

/// <summary>A theory that needs the PostgreSQL test database; skipped, with the reason, without one.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (PostgresTestDatabase.ServerConnectionString is null)
            Skip = PostgresTestDatabase.SkipReason;
    }
}
