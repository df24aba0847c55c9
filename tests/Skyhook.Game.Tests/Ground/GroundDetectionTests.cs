/*
 * Checks how the ground registry is found, made on demand and asked for surface settings. The
 * queries are static and share one registered instance, so each test begins with
 * GameStatics.FreshRuntime, which forgets that instance and the cached settings. MakeRegistry
 * places a filled registry in the scene. Other tests leave it out, or register Settings with a
 * template from which the default query can make one.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Foundation;
using Skyhook.Game.Ground;
using Skyhook.Game.Tests.Foundation;

namespace Skyhook.Game.Tests.Ground;

[Collection(SharedStateCollection.Name)]
public class GroundDetectionTests
{
    private static GroundConfig Config(GroundType type, float stiffness = 1f, string caption = "") =>
        new() { GroundType = type, WheelStiffness = stiffness, Caption = caption };

    /// <summary>
    /// The registry is filled as a template and then instantiated, so the live copy starts with its
    /// default type and configs already set. Adding the component to a live object would start it
    /// with an empty list.
    /// </summary>
    private static GroundDetection MakeRegistry(Runtime rt, GroundType defaultType, params GroundConfig[] configs)
    {
        var template = rt.CreateTemplate("GroundDetection", o =>
        {
            var g = o.AddComponent<GroundDetection>();
            g.DefaultGroundType = defaultType;
            g.Configs.AddRange(configs);
        });
        return rt.Instantiate(template).GetComponent<GroundDetection>()!;
    }

    [Fact]
    public void Duplicate_kinds_log_one_error_each_and_the_first_entry_answers()
    {
        var rt = GameStatics.FreshRuntime();
        MakeRegistry(rt, GroundType.Asphalt,
            Config(GroundType.Sand, 0.5f, "first sand"), Config(GroundType.Asphalt), Config(GroundType.Sand, 0.7f, "second sand"));

        // Sand is listed twice and asphalt once, so a single error is due.
        Assert.Single(rt.Log.Errors, e => e.Text == "Has duplicate type configs");
        Assert.Equal("first sand", GroundDetection.GetGroundConfig(GroundType.Sand)!.Caption);
    }

    [Fact]
    public void A_kind_without_an_entry_answers_the_default_and_a_missing_default_is_none()
    {
        var rt = GameStatics.FreshRuntime();
        MakeRegistry(rt, GroundType.Asphalt, Config(GroundType.Asphalt, caption: "asphalt"), Config(GroundType.Sand));
        Assert.Equal("asphalt", GroundDetection.GetGroundConfig(GroundType.Gravel)!.Caption);
        Assert.Equal("asphalt", GroundDetection.GetDefaultGroundConfig!.Caption);

        // A new start is needed, since the first registry would otherwise still be the registered
        // one and answer for asphalt.
        rt = GameStatics.FreshRuntime();
        // The default names Dirt, which has no entry. The asphalt entry does not stand in for it,
        // so both queries below give null.
        MakeRegistry(rt, GroundType.Dirt, Config(GroundType.Asphalt));
        Assert.Null(GroundDetection.GetDefaultGroundConfig);
        Assert.Null(GroundDetection.GetGroundConfig(GroundType.Gravel));
    }

    [Fact]
    public void A_second_registry_in_the_scene_removes_itself_and_the_first_stays()
    {
        var rt = GameStatics.FreshRuntime();
        var first = MakeRegistry(rt, GroundType.Asphalt, Config(GroundType.Asphalt, caption: "first"));
        var second = MakeRegistry(rt, GroundType.Sand, Config(GroundType.Sand, caption: "second"));
        // Destroyed objects go when the queue is flushed, so the checks on the second registry
        // have to come after this.
        rt.FlushDestroys();
        Assert.Same(first, GroundDetection.Instance);
        Assert.False(second.Exists());
        Assert.Equal("first", GroundDetection.GetDefaultGroundConfig!.Caption);
    }

    [Fact]
    public void Without_a_registry_the_queries_say_so_and_the_default_is_made_from_the_template()
    {
        var rt = GameStatics.FreshRuntime();
        // Without a registry the answer is an empty config and not null, so a caller can read it,
        // though its stiffness is 0.
        var empty = GroundDetection.GetGroundConfig(GroundType.Sand);
        Assert.NotNull(empty);
        Assert.Equal(0f, empty.WheelStiffness);
        Assert.Null(GroundDetection.GetGroundEntity(rt.CreateObject("ramp")));
        // One error from each of the two queries above.
        Assert.Equal(2, rt.Log.Errors.Count(e => e.Text == "Scene without GroundDetection"));
        Assert.Null(GroundDetection.Instance); // the queries above make no registry

        var template = rt.CreateTemplate("DefaultGroundDetection", o =>
            o.AddComponent<GroundDetection>().Configs.Add(Config(GroundType.Asphalt, caption: "from template")));
        // Registered only now, so the queries above ran with no template to make a registry from.
        rt.Resources.Register(Settings.ResourceName, () => new Settings { ResourcesSettings = new ResourcesSettings { DefaultGroundDetection = template } });

        Assert.Equal("from template", GroundDetection.GetDefaultGroundConfig!.Caption);
        // The second read finds the registry that the first one made, which is why the message
        // below appears only once.
        Assert.Equal("from template", GroundDetection.GetDefaultGroundConfig!.Caption);
        Assert.Single(rt.Log.Messages, e => e.Text == "GroundDetection has been created");
    }

    [Fact]
    public void A_registry_made_from_the_template_points_its_surfaces_at_its_own_particle_systems()
    {
        var rt = GameStatics.FreshRuntime();
        ParticleSystem? authored = null;
        var template = rt.CreateTemplate("DefaultGroundDetection", o =>
        {
            authored = rt.CreateObject("Dust", o.Node).AddComponent<ParticleSystem>();
            var config = Config(GroundType.Asphalt);
            // Both fields share one system, so the copy has to redirect both references to its own
            // Dust object. A reference left alone would play particles on the template.
            config.IdleParticles = config.SlipParticles = authored;
            o.AddComponent<GroundDetection>().Configs.Add(config);
        });
        rt.Resources.Register(Settings.ResourceName, () => new Settings { ResourcesSettings = new ResourcesSettings { DefaultGroundDetection = template } });

        // This query makes the registry, so it has to come before Instance is read.
        var live = GroundDetection.GetDefaultGroundConfig!;
        var own = GroundDetection.Instance!.GetComponentInChildren<ParticleSystem>();
        Assert.NotNull(own);
        Assert.NotSame(authored, own);
        Assert.Same(own, live.IdleParticles);
        Assert.Same(own, live.SlipParticles);
    }

    [Fact]
    public void An_authored_registry_after_the_cars_still_wins_over_one_made_on_demand()
    {
        var rt = GameStatics.FreshRuntime();
        // This template has no configs, so a registry made from it could not answer with the
        // caption "authored".
        var template = rt.CreateTemplate("DefaultGroundDetection", o => o.AddComponent<GroundDetection>());
        rt.Resources.Register(Settings.ResourceName, () => new Settings { ResourcesSettings = new ResourcesSettings { DefaultGroundDetection = template } });
        var level = rt.CreateTemplate("level", root =>
        {
            // The car comes before the registry in the level, so its Awake can ask for the default
            // before the registry has woken. The query must then find the authored one in the
            // scene instead of making another.
            var car = rt.CreateObject("car", root.Node);
            car.AddComponent<DefaultConfigReader>();
            rt.CreateObject("registry", root.Node).AddComponent<GroundDetection>().Configs.Add(Config(GroundType.Asphalt, caption: "authored"));
        });
        var copy = rt.Instantiate(level);
        Assert.Equal("authored", copy.GetComponentInChildren<DefaultConfigReader>()!.Seen!.Caption);
        Assert.DoesNotContain(rt.Log.Messages, e => e.Text == "GroundDetection has been created");
    }

    /// <summary>
    /// Asks during Awake and keeps the answer, so the test can see what a component gets while its
    /// level is still waking up.
    /// </summary>
    private sealed class DefaultConfigReader : Component
    {
        public GroundConfig? Seen;

        protected override void Awake() => Seen = GroundDetection.GetDefaultGroundConfig;
    }

    [Fact]
    public void An_object_is_searched_for_its_entity_once_also_when_it_has_none()
    {
        var rt = GameStatics.FreshRuntime();
        MakeRegistry(rt, GroundType.Asphalt, Config(GroundType.Asphalt), Config(GroundType.Sand, caption: "sand"));
        var plain = rt.CreateObject("plain");
        Assert.Null(GroundDetection.GetGroundEntity(plain));
        plain.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Sand;
        // The entity added after the first query is not seen, because the result of that search,
        // even an empty one, is kept for the object. An entity therefore has to be in place before
        // its object is first asked about.
        Assert.Null(GroundDetection.GetGroundEntity(plain)); // remembered as having none

        var sand = rt.CreateObject("sand");
        sand.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Sand;
        var entity = GroundDetection.GetGroundEntity(sand);
        Assert.Same(sand.GetComponent<IGroundEntity>(), entity);
        // Two points far apart give the same config, since this entity has one ground type for the
        // whole object.
        Assert.Equal("sand", entity!.GetGroundConfig(new Vector3(123, -4, 9))!.Caption);
        Assert.Equal("sand", entity.GetGroundConfig(Vector3.Zero)!.Caption);
    }
}
