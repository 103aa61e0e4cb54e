using System.Reflection;

namespace Vantor.Corvale.Platform.Frame;

/// <summary>Finds and runs the <see cref="RunAtLoadAttribute"/> methods of one phase.</summary>
internal static class LoadPhaseRunner
{
    public static void Run(IReadOnlyList<Assembly> assemblies, LoadPhase phase)
    {
        foreach (var method in Find(assemblies, phase))
        {
            try
            {
                method.Invoke(null, null);
            }
            catch (TargetInvocationException e)
            {
                EngineConsole.LogException(e.InnerException ?? e);
            }
        }
    }

    private static IEnumerable<MethodInfo> Find(IReadOnlyList<Assembly> assemblies, LoadPhase phase)
    {
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }

            foreach (var type in types)
            {
                if (type is null || type.ContainsGenericParameters)
                {
                    continue;
                }

                const BindingFlags all = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var method in type.GetMethods(all))
                {
                    if (method.GetCustomAttribute<RunAtLoadAttribute>() is not { } mark || mark.Phase != phase)
                    {
                        continue;
                    }

                    if (!method.IsStatic || method.GetParameters().Length != 0 || method.ContainsGenericParameters)
                    {
                        EngineConsole.LogWarning("Load-phase methods must be static and take no parameters: " + type.FullName + "." + method.Name);
                        continue;
                    }

                    yield return method;
                }
            }
        }
    }
}
