/*
 * Checks the built assemblies themselves instead of running the game. One test reads by reflection
 * which assemblies the engine opens its internals to; the other reads the type references stored
 * in a dll.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Desktop;

/// <summary>What only the desktop program may do, and what it must do through public surfaces.</summary>
public class LayeringTests
{
    [Fact]
    public void The_desktop_uses_the_engine_through_its_public_surface()
    {
        // GameHost serves only to find the engine's assembly.
        var friends = typeof(GameHost).Assembly.GetCustomAttributes<InternalsVisibleToAttribute>().Select(a => a.AssemblyName);
        Assert.DoesNotContain("Courtspin.Desktop", friends);
    }

    [Theory]
    [InlineData("Courtspin.Game")]
    [InlineData("Courtspin.Engine")]
    public void Only_the_desktop_program_starts_processes(string assembly)
    {
        using var file = File.OpenRead(Path.Combine(AppContext.BaseDirectory, assembly + ".dll"));
        using var pe = new PEReader(file);
        var md = pe.GetMetadataReader();
        var used = new List<string>();
        // The metadata has a reference for each outside type the compiled code names, so a single
        // use of Process in any method shows up here without loading or running the assembly.
        foreach (var handle in md.TypeReferences)
        {
            var type = md.GetTypeReference(handle);
            var name = md.GetString(type.Namespace) + "." + md.GetString(type.Name);
            if (name is "System.Diagnostics.Process" or "System.Diagnostics.ProcessStartInfo") used.Add(name);
        }
        Assert.Empty(used);
    }
}
