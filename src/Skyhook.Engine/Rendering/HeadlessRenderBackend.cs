namespace Skyhook.Engine.Rendering;

/// <summary>
/// Draws nothing and remembers what it was asked to draw, counting mesh uploads the way the real
/// backend makes them (once when new, again after a write), so tests can check both.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    private sealed class MeshState
    {
        public uint Version;
        public int Uploads;
    }

    public HeadlessRenderBackend(int width = 1280, int height = 720)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public long FramesDrawn { get; private set; }

    public int LastMeshDraws { get; private set; }

    public int LastParticles { get; private set; }

    public int LastTrailPoints { get; private set; }

    public int LastTexts { get; private set; }

    /// <summary>All uploads (first ones and re-uploads) since the backend was made.</summary>
    public int TotalUploads { get; private set; }

    public void Draw(RenderFrame frame)
    {
        FramesDrawn++;
        LastMeshDraws = frame.Opaque.Count + frame.Transparent.Count;
        foreach (var item in frame.Opaque)
            Upload(item.Mesh);
        foreach (var item in frame.Transparent)
            Upload(item.Mesh);
        int particles = 0;
        foreach (var p in frame.Particles)
            particles += p.ParticleCount;
        LastParticles = particles;
        int points = 0;
        foreach (var t in frame.Trails)
            points += t.PointCount;
        LastTrailPoints = points;
        LastTexts = frame.Texts.Count;
    }

    /// <summary>Times this mesh was sent to the (imagined) GPU.</summary>
    public static int UploadsOf(Mesh mesh) => mesh.GpuHandle is MeshState s ? s.Uploads : 0;

    private void Upload(Mesh mesh)
    {
        if (mesh.GpuHandle is not MeshState s)
            mesh.GpuHandle = s = new MeshState { Version = mesh.Version - 1 };
        if (s.Version == mesh.Version)
            return;
        s.Version = mesh.Version;
        s.Uploads++;
        TotalUploads++;
    }

    public void Dispose()
    {
    }
}
