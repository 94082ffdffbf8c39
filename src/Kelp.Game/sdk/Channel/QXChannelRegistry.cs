using Kelp.Engine.Core;

namespace Kelp.Game.Sdk.QXChannel;

/// <summary>
/// The only classes channel tables may name: platform classes by their "ClassName" and components by
/// a row's "Info". A name that is not registered here is never turned into a type.
/// </summary>
public static class QXChannelRegistry
{
    private static readonly Dictionary<string, Func<ChannelPlatform>> platforms = new(StringComparer.Ordinal)
    {
        [nameof(DefualtPlatform)] = static () => new DefualtPlatform(),
        [nameof(Oppo)] = static () => new Oppo(),
    };

    private static readonly Dictionary<string, Type> components = new(StringComparer.Ordinal)
    {
        [nameof(RateOpenUrlScript)] = typeof(RateOpenUrlScript),
        [nameof(OppoJumpLeisureSubjectScript)] = typeof(OppoJumpLeisureSubjectScript),
    };

    public static void RegisterPlatform(string _name, Func<ChannelPlatform> _create) => platforms[_name] = _create;

    public static void RegisterComponent<T>(string _name)
        where T : Component => components[_name] = typeof(T);

    public static ChannelPlatform? CreatePlatform(string? _name) =>
        _name is not null && platforms.TryGetValue(_name, out var create) ? create() : null;

    public static Type? ComponentType(string? _name) =>
        _name is not null && components.TryGetValue(_name, out var type) ? type : null;
}
