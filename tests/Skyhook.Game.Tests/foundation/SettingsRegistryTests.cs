/*
 * Checks that the static settings registry loads its root asset on first use, hands out the same
 * one afterwards, and loads again once that asset is destroyed. The cache is static and outlives a
 * runtime, so it is forgotten both before and after each test, and the class belongs to the
 * collection that does not run in parallel.
 */
using Skyhook.Engine.Core;
using Skyhook.Game.Foundation;

namespace Skyhook.Game.Tests.Foundation;

[Collection(SharedStateCollection.Name)]
public sealed class SettingsRegistryTests : IDisposable
{
    private readonly Runtime _rt = new();

    public SettingsRegistryTests() => B.ForgetCachedSettings();

    public void Dispose() => B.ForgetCachedSettings();

    /// <summary>
    /// Mile differs from the default KM, so reading it back proves that the record came from this
    /// asset.
    /// </summary>
    private static Settings MakeSettings() => new()
    {
        GameSettings = new GameSettings { EnumMeasurementSystem = MeasurementSystem.Mile },
        ResourcesSettings = new ResourcesSettings(),
    };

    [Fact]
    public void LoadsTheRootAssetOnceAndHandsOutItsRecords()
    {
        _rt.Resources.Register(Settings.ResourceName, MakeSettings);

        var settings = B.Settings;

        Assert.NotNull(settings);
        Assert.Same(settings, B.Settings);
        Assert.Same(settings.GameSettings, B.GameSettings);
        Assert.Same(settings.ResourcesSettings, B.ResourcesSettings);
        Assert.Equal(MeasurementSystem.Mile, B.GameSettings!.EnumMeasurementSystem);
        // All the reads above, through three properties, cost a single load.
        Assert.Equal(1, _rt.Resources.LoadCount);
    }

    [Fact]
    public void LoadsAgainOnceTheCachedAssetNoLongerExists()
    {
        _rt.Resources.Register(Settings.ResourceName, MakeSettings);
        var first = B.Settings!;

        // The destruction is flushed so that the asset is really gone before the next read.
        _rt.Destroy(first);
        _rt.FlushDestroys();
        var second = B.Settings;

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(second.Exists());
        Assert.Equal(2, _rt.Resources.LoadCount);
    }

    [Fact]
    public void WithoutARootAssetEverythingIsNone()
    {
        Assert.Null(B.Settings);
        Assert.Null(B.GameSettings);
        Assert.Null(B.ResourcesSettings);
    }

    [Fact]
    public void GameSettingsDefaultsAndTheMobileFlagComesFromThePlatform()
    {
        var defaults = new GameSettings();
        Assert.Equal(MeasurementSystem.KM, defaults.EnumMeasurementSystem);
        Assert.Equal(0, (int)defaults.LayerForAiDetection);
        Assert.Empty(defaults.AvailableVehicles);

        Assert.False(GameSettings.IsMobilePlatform);
        // The static flag follows the runtime at once, so it is read anew and not remembered.
        _rt.Application.IsMobilePlatform = true;
        Assert.True(GameSettings.IsMobilePlatform);
    }
}
