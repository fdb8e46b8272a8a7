using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// Marks a test class that takes long (a build before its first test, a road through several screens): such classes
/// start before the others, so the classes running side by side end together rather than one long class last.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class TakesLongAttribute : Attribute
{
}

/// <summary>
/// The classes marked <see cref="TakesLongAttribute"/> first, those among them with a class fixture (built before
/// their first test) before the others; then the rest; each group in xUnit's own order.
/// </summary>
public sealed class LongFirst : ITestCollectionOrderer
{
    private const string Prefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.Select((c, i) => (c, i)).OrderBy(p => Rank(p.c)).ThenBy(p => p.i).Select(p => p.c).ToList();

    // A class's own collection is named after the class.
    private static int Rank(ITestCollection collection)
    {
        if (!collection.DisplayName.StartsWith(Prefix, StringComparison.Ordinal)
            || typeof(LongFirst).Assembly.GetType(collection.DisplayName[Prefix.Length..]) is not Type type
            || type.GetCustomAttribute<TakesLongAttribute>() is null)
            return 2;
        bool fixture = type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IClassFixture<>));
        return fixture ? 0 : 1;
    }
}
