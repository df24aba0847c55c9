using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Effects;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Damage;

/// <summary>
/// A glass pane of a vehicle. When its health runs out it shows its broken material (or
/// disappears), throws its shards and asks the vehicle's sound for shards of its size; a repair
/// makes it whole again.
/// </summary>
public class GlassDO : DamageableObject
{
    public Material? BrokenGlassMaterial; // replaces the glass when broken; none: the pane disappears instead
    public ParticleSystem? ShardsParticles; // inactive until the pane breaks
    public int GlassMaterialIndex; // slot of the glass among the renderer's materials
    public GlassShardsType SoundShardsType = GlassShardsType.None;

    [NonSerialized] protected Renderer? Renderer;
    [NonSerialized] protected Material?[]? Materials;
    [NonSerialized] protected Material? DefaultGlassMaterial;
    [NonSerialized] private VehicleSFX? VehicleSFX;

    public override void InitDamageObject()
    {
        if (IsInited)
            return;
        base.InitDamageObject();
        if (ShardsParticles.Exists())
            ShardsParticles.Object.SetActive(false);
        Renderer = GetComponent<Renderer>();
        if (GetComponentInParent<CarController>() is { } car)
            VehicleSFX = car.VehicleSFX;
        if (!Renderer.Exists())
            return;
        Materials = Renderer.Materials;
        if ((uint)GlassMaterialIndex < (uint)Materials.Length)
            DefaultGlassMaterial = Materials[GlassMaterialIndex];
        else
            Log.Error($"[{Name}] GlassDO: material slot {GlassMaterialIndex} does not exist on its renderer ({Materials.Length} slots); the pane only disappears when broken.");
    }

    public override void DoDeath()
    {
        base.DoDeath();
        if (Renderer.Exists())
        {
            if (BrokenGlassMaterial is not null && HasGlassSlot)
            {
                Materials![GlassMaterialIndex] = BrokenGlassMaterial;
                Renderer.Materials = Materials;
            }
            else
            {
                Renderer.Enabled = false;
            }
        }
        if (ShardsParticles.Exists())
        {
            ShardsParticles.Object.SetActive(true);
            ShardsParticles.Play();
        }
        if (VehicleSFX.Exists())
            VehicleSFX.PlayGlassShards(SoundShardsType, Node.TransformPoint(LocalCenterPoint));
    }

    public override void RestoreObject()
    {
        base.RestoreObject();
        if (Renderer.Exists())
        {
            if (BrokenGlassMaterial is not null && HasGlassSlot)
            {
                Materials![GlassMaterialIndex] = DefaultGlassMaterial;
                Renderer.Materials = Materials;
            }
            else
            {
                Renderer.Enabled = true;
            }
        }
        if (ShardsParticles.Exists())
            ShardsParticles.Object.SetActive(false);
    }

    private bool HasGlassSlot => Materials is not null && (uint)GlassMaterialIndex < (uint)Materials.Length;
}
