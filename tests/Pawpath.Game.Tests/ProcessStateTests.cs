using System.Reflection;
using System.Runtime.CompilerServices;
using Pawpath.Engine;

/// <summary>The tests start every case from one reset of all process-wide state; a holder missing from it leaks into later tests.</summary>
[Collection("Game static state")]
public sealed class ProcessStateTests : GameTestBase
{
    [Fact]
    public void every_holder_with_a_reset_has_registered_it_once_its_statics_exist()
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var types = typeof(GameController).Assembly.GetTypes();
        // A generic holder has one set of statics per type argument: check it through the types that close it.
        var holders = types.Where(t => !t.IsGenericTypeDefinition && t.GetMethod("resetForTests", statics) is not null)
            .Concat(types.Select(t => t.BaseType).OfType<Type>()
                .Where(b => b.IsConstructedGenericType && b.GetGenericTypeDefinition().GetMethod("resetForTests", statics) is not null))
            .Distinct()
            .ToList();
        Assert.True(holders.Count > 40, $"only {holders.Count} holders found");

        foreach (var holder in holders) RuntimeHelpers.RunClassConstructor(holder.TypeHandle);

        var owners = ProcessState.Owners;
        Assert.Empty(holders.Where(h => !owners.Contains(h)).Select(h => h.FullName));
    }
}
