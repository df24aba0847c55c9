namespace Skyhook.Game.Ground;

/// <summary>One painted texture layer of a terrain and the surface kind it stands for.</summary>
[Serializable]
public class TerrainGroundConfig
{
    public string Caption = ""; // label for the level author
    public byte TextureIndex; // index of a painted texture layer
    public GroundType GroundType;
}
