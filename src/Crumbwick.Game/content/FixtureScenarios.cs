/*
 * Builds two small playable scenes in code and registers them by name. Register stores a callback
 * for each name, and Build runs when a scene is created, making the table, tray, cloth and
 * template and then a Level that refers to them. The two scenes share everything except the
 * template's mesh.
 */
using Crumbwick.Engine.Rendering;

namespace Crumbwick.Game.Content;

/// <summary>
/// Two small scenario scenes: a round tray on a table with a faint ring template and a level of a
/// dough stage and an icing stage. They let level registration and the scenario loop be seen before the
/// real level set exists.
/// </summary>
public static class FixtureScenarios
{
    /// <summary>
    /// Register picks these by position: the first must stay the ring and the second the square.
    /// </summary>
    public static readonly string[] Names = { "Fixture_Ring", "Fixture_Square" };

    public static void Register(World world)
    {
        world.Scenes.Register(Names[0], _ => Build(ring: true));
        world.Scenes.Register(Names[1], _ => Build(ring: false));
    }

    /// <summary>
    /// Objects, meshes and materials are made afresh on each call, so no build shares them with an
    /// earlier one.
    /// </summary>
    private static void Build(bool ring)
    {
        var table = new SceneObject("Table");
        var tray = new SceneObject("Tray");
        tray.Transform.SetParent(table.Transform, false);
        tray.AddComponent<MeshFilter>().Mesh = MeshBuilder.Cylinder(10f, 0.6f, 64);
        tray.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = Palette.Tray, Name = "Tray" };
        // Lowered by half its 0.6 height, so that with the collider box centred on the tray its
        // top face lies at height 0.
        tray.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        var collider = tray.AddComponent<BoxCollider>();
        collider.Size = new Vector3(20f, 0.6f, 20f);

        var cloth = new SceneObject("TableCloth");
        cloth.Transform.SetParent(table.Transform, false);
        cloth.Transform.LocalPosition = new Vector3(0f, -0.65f, 0f);
        cloth.AddComponent<MeshFilter>().Mesh = MeshBuilder.Plane(80f, 80f);
        cloth.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = Palette.Table, Name = "Table" };

        var template = new SceneObject("Template");
        template.Transform.SetParent(tray.Transform, false);
        // The template is a child of the tray, so its height is -0.3 + 0.31 = 0.01 relative to the
        // table. That small gap keeps it from flickering against the tray's surface.
        template.Transform.LocalPosition = new Vector3(0f, 0.31f, 0f);
        template.AddComponent<MeshFilter>().Mesh = ring ? MeshBuilder.Disc(6f, 64) : MeshBuilder.Plane(10f, 10f);
        // An alpha of 0.18 gives the faint look and needs the transparent material; the tray and
        // cloth use the default one.
        template.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.UnlitTransparent) { Color = Palette.Cocoa with { A = 0.18f }, Name = "Template" };

        var levelObject = new SceneObject("Level");
        var level = levelObject.AddComponent<Level>();
        // The level takes direct references, so the tray and template have to exist before this
        // point.
        level.m_tray = tray;
        level.m_template = template;
        level.m_stages = new[]
        {
            new Level.Stage
            {
                // The array's order is the stage order: the wider dough, radius 0.35 with a limit
                // of 20, comes before the thinner icing, radius 0.2 with 15.
                doughMaterial = new Material { Color = Palette.Dough, Name = "Dough" },
                doughRadius = 0.35f,
                bakeIncrease = 1.25f,
                nozzleControlParams = new Vector3(40f, 400f, 1f),
                drawingTimeLimit = 20f,
                gaugeColour = Palette.Butter,
                icingBagColour = Palette.Dough,
            },
            new Level.Stage
            {
                doughMaterial = new Material { Color = Palette.Strawberry, Name = "Icing" },
                doughRadius = 0.2f,
                bakeIncrease = 1f,
                nozzleControlParams = new Vector3(40f, 400f, 1f),
                drawingTimeLimit = 15f,
                gaugeColour = Palette.Strawberry,
                icingBagColour = Palette.Strawberry,
            },
        };
    }
}
