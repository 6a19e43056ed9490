/*
 * Searches the assembly that holds GameBoot by reflection and fails, listing each offender, when
 * an entity or form class overrides OnFrame or OnAfterFrame.
 */
using System.Reflection;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>Entities and forms do their per-frame work in the managers' update, never in the engine's frame handlers beside it.</summary>
public sealed class LifecycleTests
{
    [Fact]
    public void NoEntityOrFormOverridesTheEnginesFrameHandlers()
    {
        var offenders = new List<string>();
        foreach (Type type in typeof(GameBoot).Assembly.GetTypes())
        {
            if (!typeof(EntityLogic).IsAssignableFrom(type) && !typeof(UIFormLogic).IsAssignableFrom(type)) continue;
            foreach (string handler in new[] { "OnFrame", "OnAfterFrame" })
            {
                // DeclaredOnly reports an override at the class that declares it, not again at its
                // subclasses.
                MethodInfo? m = type.GetMethod(handler, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                // An override traces back to Behaviour; an unrelated method of the same name does
                // not and passes.
                if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) offenders.Add($"{type.Name}.{handler}");
            }
        }
        Assert.True(offenders.Count == 0, "use OnUpdate instead: " + string.Join(", ", offenders));
    }
}
