/*
 * Walks the benchmark classes of this assembly by reflection and runs their methods directly,
 * without the BenchmarkDotNet runner. Run takes the classes whose names contain the filter, asks
 * Cases for the parameter combinations, and gives each pairing of combination and benchmark a new
 * instance. Set fills in the parameters before Call finds and invokes the set-up methods, since a
 * set-up may read them. The exit code is 1 if a case failed, else 0.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;

/// <summary>
/// Runs every benchmark's set-up, one call of it and its clean-up once, in this process and for every set of
/// parameters, so a set-up check that fails shows in seconds rather than after a measured run.
/// </summary>
internal static class SetupCheck
{
    public static int Run(string filter)
    {
        int failed = 0;
        foreach (var type in typeof(SetupCheck).Assembly.GetTypes().OrderBy(t => t.Name))
        {
            var benchmarks = type.GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null).ToList();
            if (benchmarks.Count == 0 || !type.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
            foreach (var values in Cases(type))
                foreach (var benchmark in benchmarks)
                {
                    var name = $"{type.Name}.{benchmark.Name}({string.Join(", ", values.Select(v => $"{v.Member.Name}={v.Value}"))})";
                    try
                    {
                        var instance = Activator.CreateInstance(type)!;
                        foreach (var (member, value) in values) Set(instance, member, value);
                        Call<GlobalSetupAttribute>(instance, benchmark, a => a.Targets);
                        Call<IterationSetupAttribute>(instance, benchmark, a => a.Targets);
                        benchmark.Invoke(instance, null);
                        Call<IterationCleanupAttribute>(instance, benchmark, a => a.Targets);
                        Call<GlobalCleanupAttribute>(instance, benchmark, a => a.Targets);
                        Console.WriteLine($"ok      {name}");
                    }
                    catch (TargetInvocationException e)
                    {
                        failed++;
                        Console.WriteLine($"FAILED  {name}: {e.InnerException?.Message}");
                    }
                }
        }
        return failed == 0 ? 0 : 1;
    }

    private static void Call<T>(object instance, MethodInfo benchmark, Func<T, string[]> targets) where T : Attribute
    {
        // An attribute without targets applies to all benchmarks of the class; one with targets
        // must name this benchmark.
        foreach (var m in instance.GetType().GetMethods())
            if (m.GetCustomAttribute<T>() is { } a && (targets(a).Length == 0 || targets(a).Contains(benchmark.Name)))
                m.Invoke(instance, null);
    }

    private static IEnumerable<List<(MemberInfo Member, object? Value)>> Cases(Type type)
    {
        // The product starts from one empty list, so a class without parameters still gives one
        // case. Members with 2 and 3 values give 2, then 6 lists.
        IEnumerable<List<(MemberInfo, object?)>> cases = [[]];
        foreach (var member in type.GetMembers().Where(m => m.GetCustomAttribute<ParamsAttribute>() is not null))
        {
            var values = member.GetCustomAttribute<ParamsAttribute>()!.Values;
            cases = cases.SelectMany(c => values.Select(v => new List<(MemberInfo, object?)>(c) { (member, v) })).ToList();
        }
        return cases;
    }

    private static void Set(object instance, MemberInfo member, object? value)
    {
        if (member is FieldInfo f) f.SetValue(instance, value);
        else ((PropertyInfo)member).SetValue(instance, value);
    }
}
