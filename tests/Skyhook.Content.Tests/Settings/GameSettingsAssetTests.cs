/*
 * Checks that installing ContentCatalog on a new Runtime is enough to load the root settings by
 * their resource name, with both nested settings objects present and MeasurementSystem.KM
 * selected.
 */
using Skyhook.Content;
using Skyhook.Engine.Core;
using Skyhook.Game.Foundation;

namespace Skyhook.Content.Tests.Settings;

public class GameSettingsAssetTests
{
    [Fact]
    public void TheCatalogProvidesTheRootSettingsAssetByName()
    {
        var rt = new Runtime();
        ContentCatalog.Install(rt);

        var settings = rt.Resources.Load<Game.Foundation.Settings>(Game.Foundation.Settings.ResourceName);

        Assert.NotNull(settings);
        Assert.NotNull(settings.GameSettings);
        Assert.NotNull(settings.ResourcesSettings);
        Assert.Equal(MeasurementSystem.KM, settings.GameSettings.EnumMeasurementSystem);
    }
}
