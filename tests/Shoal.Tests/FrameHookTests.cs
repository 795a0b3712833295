using System.Reflection;
using Reef;

namespace Shoal.Tests;

public sealed class FrameHookTests
{
    // The scene calls a per-frame hook only through its interface. A method that merely has the hook's name (the
    // interface forgotten, or a subclass hiding its base's hook instead of overriding it) would never run, and
    // nothing else would say so.
    [Fact]
    public void Every_component_method_named_like_a_per_frame_hook_is_the_one_its_pass_calls()
    {
        var hooks = new (string Name, Type Interface)[]
        {
            ("FixedUpdate", typeof(IFixedUpdate)), ("Update", typeof(IUpdate)), ("LateUpdate", typeof(ILateUpdate)),
        };
        var assemblies = new[] { typeof(Component).Assembly, typeof(Reef.Raylib.RaylibHost).Assembly, typeof(Fish).Assembly };
        var wrong = new List<string>();
        int components = 0;
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
            {
                if (!typeof(Component).IsAssignableFrom(type)) continue;
                components++;
                foreach (var (name, hook) in hooks)
                {
                    var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic
                        | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                    if (method == null) continue;
                    if (!hook.IsAssignableFrom(type)) { wrong.Add($"{type.FullName}.{name} without {hook.Name}"); continue; }
                    var called = type.GetInterfaceMap(hook).TargetMethods[0];
                    if (called.MethodHandle != method.MethodHandle) wrong.Add($"{type.FullName}.{name} hides {called.DeclaringType!.Name}'s");
                }
            }
        Assert.True(components > 40, $"only {components} components found");
        Assert.Empty(wrong);
    }
}
