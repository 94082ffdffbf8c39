using Kelp.Game.Assets;

namespace Kelp.Game.Framework;

/// <summary>Holds the one asset factory of the run.</summary>
public static class KelpGameFactory
{
    private static IKAssetFactory? mKAssetFactory;

    public static IKAssetFactory GetAssetFactory() => mKAssetFactory ??= new KAddressableFactory();

    /// <summary>For the host and tests: a factory over another catalogue. Not used by the game itself.</summary>
    public static void SetAssetFactory(IKAssetFactory? _factory) => mKAssetFactory = _factory;
}
