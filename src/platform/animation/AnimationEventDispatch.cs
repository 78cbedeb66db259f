using System.Reflection;

namespace Gatebreaker.Platform.Animation;

/// <summary>
/// Finds, once per (behaviour type, name), the operation an animation event calls: an instance method of
/// that name taking one float, or else none. The call is a typed delegate, so firing an event does not
/// allocate.
/// </summary>
internal static class AnimationEventDispatch
{
    private static readonly OnceCache<(Type, string), Action<Behaviour, float>?> Cache = new(key => Create(key.Item1, key.Item2));
    private static readonly MethodInfo MakeMethod = typeof(AnimationEventDispatch).GetMethod(nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Action<Behaviour, float>? Find(Type type, string name) => Cache[(type, name)];

    private static Action<Behaviour, float>? Create(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var withFloat = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, [typeof(float)]);
            if (withFloat is not null) return (Action<Behaviour, float>)MakeMethod.MakeGenericMethod(t).Invoke(null, [withFloat, true])!;
            var bare = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (bare is not null) return (Action<Behaviour, float>)MakeMethod.MakeGenericMethod(t).Invoke(null, [bare, false])!;
        }
        return null;
    }

    private static Action<Behaviour, float> Make<T>(MethodInfo method, bool takesFloat) where T : Behaviour
    {
        if (takesFloat)
        {
            var d = method.CreateDelegate<Action<T, float>>();
            return (b, f) => d((T)b, f);
        }
        var bare = method.CreateDelegate<Action<T>>();
        return (b, _) => bare((T)b);
    }
}
