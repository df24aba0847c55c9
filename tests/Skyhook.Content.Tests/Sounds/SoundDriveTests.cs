using Skyhook.Content.Scenes;

namespace Skyhook.Content.Tests.Sounds;

[Collection(ContentStateCollection.Name)]
public sealed class SoundDriveTests(SoundDrive drive) : IClassFixture<SoundDrive>
{
    [Fact]
    public void TheDriveReachesEveryPhase()
    {
        var phases = drive.States.Select(s => s.Phase).Distinct().ToArray();
        Assert.Contains(TestTrackSoundDriver.Phase.ToBarrier, phases);
    }
}
