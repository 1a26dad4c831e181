/*
 * Builds the three environments under one holder, as static scenery made of simple shapes. Build
 * makes a ground slab for each, lets Meadow, Desert or Snow fill it from a random source of its
 * own, then switches it off and records it with its sky in the level manager. The fill methods
 * place repeated props through Scatter near the road and Far on the horizon, which choose a spot
 * and size and call back to build the prop there; larger or regular things use their own loops
 * along z. Prop makes the scaled and turned parent that the shapes hang from. One random source
 * feeds both placement and shapes, so the order of the draws decides the layout.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Scenes;

/// <summary>
/// The places the road runs through, one shown at a time with its own sky: green farmland with fences,
/// round trees, barns and hills; a desert of cacti, boulders and red mesas under a warm sky; and a snowy
/// valley of pines, snowmen and white-capped mountains. The scenery lines the whole road from the
/// garage to past the finish, none of it on the road or in reach of the car.
/// </summary>
internal static class Environments
{
    public const string MeadowName = "Meadow";
    public const string DesertName = "Desert";
    public const string SnowName = "Snow";

    /// <summary>Nothing stands nearer the road's centre line than this.</summary>
    public const float ClearSide = 6.5f;

    /// <summary>
    /// Scenery starts 14 before the garage door and ends 20 past the end of the road; the loops
    /// below run between these two values.
    /// </summary>
    private static readonly float FromZ = Garage.DoorZ - 14f;
    private static readonly float ToZ = Road.StartZ + Road.Length + 20f;

    /// <summary>Builds the environments into one holder, each inactive, adds them and their skies to <paramref name="level"/> in the same order and shows the first sky.</summary>
    public static GameObject Build(LevelManager level, Sky sky)
    {
        var holder = GameObject.CreateTemplate("Environments");
        (string Name, Action<Transform, RandomSource> Fill, Color Ground, SkyMaterial Sky)[] kinds =
        [
            (MeadowName, Meadow, new Color(0.42f, 0.72f, 0.35f),
                new SkyMaterial("MeadowSky") { TopColor = new Color(0.22f, 0.5f, 0.95f), HorizonColor = new Color(0.78f, 0.92f, 1f), BottomColor = new Color(0.55f, 0.72f, 0.5f) }),
            (DesertName, Desert, new Color(0.93f, 0.76f, 0.48f),
                new SkyMaterial("DesertSky") { TopColor = new Color(0.32f, 0.5f, 0.88f), HorizonColor = new Color(1f, 0.76f, 0.48f), BottomColor = new Color(0.92f, 0.68f, 0.42f) }),
            (SnowName, Snow, new Color(0.93f, 0.96f, 1f),
                new SkyMaterial("SnowSky") { TopColor = new Color(0.5f, 0.64f, 0.84f), HorizonColor = new Color(0.9f, 0.94f, 1f), BottomColor = new Color(0.86f, 0.9f, 0.96f) }),
        ];

        // Each environment gets its own fixed seed (7, 8, 9), so its layout repeats from build to
        // build and extra draws in one do not move anything in the others. Reordering the table
        // changes the seeds.
        var seed = 7;
        foreach (var kind in kinds)
        {
            var env = Shapes.Empty(holder.Transform, kind.Name, Vector3.Zero);
            // The slab is centred between FromZ and ToZ, so the extra 80 gives 40 beyond each end.
            var length = ToZ - FromZ + 80f;
            // Centred 0.25 below the garage floor and 0.2 thick, so its top lies at FloorY - 0.15,
            // the height at which Scatter sets its props.
            Shapes.Box(env.Transform, "Ground", new Vector3(0f, Garage.FloorY - 0.25f, (FromZ + ToZ) / 2f), new Vector3(260f, 0.2f, length), kind.Ground);
            kind.Fill(env.Transform, new RandomSource(seed++));
            env.SetActive(false);
            // The environment and its sky go in as a pair, so one index means the same place in
            // both lists; adding to only one would show a wrong sky.
            level.enviroments.Add(env);
            level.skyBoxMats.Add(kind.Sky);
        }

        sky.Material = kinds[0].Sky;
        return holder;
    }

    private static void Meadow(Transform env, RandomSource random)
    {
        var leaf = new Color(0.25f, 0.6f, 0.25f);
        var wood = new Color(0.62f, 0.42f, 0.24f);
        Scatter(random, 4.5f, 7.5f, 28f, (at, scale) =>
        {
            var tree = Prop(env, "Tree", at, scale);
            Shapes.Part(tree, "Trunk", PrimitiveMesh.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(0.35f, 1.4f, 0.35f), new Color(0.45f, 0.3f, 0.18f));
            // Drawn from the same source that Scatter uses for positions, so adding or removing a
            // draw here moves all later trees, barns and hills. The factor runs from 0.85 to 1.15,
            // which varies the green from tree to tree.
            var shade = Shapes.Darker(leaf, 0.85f + (random.Value * 0.3f));
            Shapes.Part(tree, "Crown", PrimitiveMesh.Sphere, new Vector3(0f, 2.1f, 0f), new Vector3(1.9f, 1.7f, 1.9f), shade);
            Shapes.Part(tree, "Top", PrimitiveMesh.Sphere, new Vector3(0.25f, 2.9f, 0.1f), new Vector3(1.1f), Shapes.Darker(shade, 1.1f));
        });

        // Fences in stretches along both verges.
        for (var z = FromZ + 20f; z < ToZ; z += 38f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // Not turned, because the fence has to run parallel to the road. It begins at its
                // origin and extends towards +z.
                var fence = Prop(env, "Fence", new Vector3(side * 6.4f, Garage.FloorY, z), 1f, turn: false);
                for (var k = 0; k <= 8; k++)
                {
                    Shapes.Box(fence, "Post", new Vector3(0f, 0.45f, k * 3f), new Vector3(0.14f, 0.9f, 0.14f), wood);
                }

                // Posts stand at 0, 3, up to 24, so a rail 24 long centred on 12 joins the first
                // to the last. With a stretch starting every 38, a gap of 14 remains between them.
                Shapes.Box(fence, "RailHigh", new Vector3(0f, 0.72f, 12f), new Vector3(0.06f, 0.1f, 24f), wood);
                Shapes.Box(fence, "RailLow", new Vector3(0f, 0.38f, 12f), new Vector3(0.06f, 0.1f, 24f), wood);
            }
        }

        for (var z = FromZ + 30f; z < ToZ; z += 55f + (random.Value * 30f))
        {
            var side = random.Range(0, 2) == 0 ? -1f : 1f;
            var barn = Prop(env, "Barn", new Vector3(side * (16f + (random.Value * 10f)), Garage.FloorY, z), 1f);
            // Replaces the turn that Prop worked out from z by a quarter turn, so the barn stands
            // square to the road.
            barn.LocalEulerAngles = new Vector3(0f, random.Range(0, 4) * 90f, 0f);
            Shapes.Box(barn, "Walls", new Vector3(0f, 1.6f, 0f), new Vector3(4.5f, 3.2f, 6f), new Color(0.78f, 0.18f, 0.14f));
            // A square beam rolled by 45 degrees: its upper edge forms the ridge at about y = 5.3,
            // while its lower part is hidden inside the walls.
            Shapes.Box(barn, "Roof", new Vector3(0f, 3.5f, 0f), new Vector3(2.6f, 2.6f, 6.3f), new Color(0.35f, 0.3f, 0.3f), new Vector3(0f, 0f, 45f));
            // The front wall ends at z = -3, so the door stands out by about 0.045 and is not lost
            // in the wall's surface.
            Shapes.Box(barn, "Door", new Vector3(0f, 1.1f, -3.02f), new Vector3(1.8f, 2.2f, 0.05f), Color.White);
        }

        Far(random, 48f, 90f, 40f, (at, scale) =>
        {
            var hill = Prop(env, "Hill", at, scale);
            // Centred on the ground, so only the upper half shows: a mound 6 high before scaling.
            Shapes.Part(hill, "Mound", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(30f, 12f, 26f), new Color(0.36f, 0.62f, 0.3f));
        });
    }

    private static void Desert(Transform env, RandomSource random)
    {
        var cactus = new Color(0.3f, 0.58f, 0.28f);
        Scatter(random, 5.5f, 7.5f, 26f, (at, scale) =>
        {
            var plant = Prop(env, "Cactus", at, scale);
            Shapes.Part(plant, "Stem", PrimitiveMesh.Capsule, new Vector3(0f, 1.3f, 0f), new Vector3(0.55f, 1.1f, 0.55f), cactus);
            // The arms are drawn separately: the right one is left out only on a 0, the left one
            // appears only on a 0. Cacti therefore come with both arms, either one or none.
            if (random.Range(0, 3) != 0)
            {
                Shapes.Part(plant, "ArmR", PrimitiveMesh.Capsule, new Vector3(0.45f, 1.6f, 0f), new Vector3(0.3f, 0.45f, 0.3f), cactus);
            }

            if (random.Range(0, 2) == 0)
            {
                Shapes.Part(plant, "ArmL", PrimitiveMesh.Capsule, new Vector3(-0.42f, 1.2f, 0f), new Vector3(0.28f, 0.4f, 0.28f), cactus);
            }
        });

        Scatter(random, 9f, 8f, 30f, (at, scale) =>
        {
            var rock = Prop(env, "Boulder", at, scale);
            // The stone is 1 high with its centre at 0.3, so its lowest 0.2 is sunk in the sand
            // and it looks embedded.
            Shapes.Part(rock, "Stone", PrimitiveMesh.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(1.6f, 1f, 1.3f), new Color(0.7f, 0.48f, 0.32f));
        });

        Far(random, 45f, 95f, 34f, (at, scale) =>
        {
            var mesa = Prop(env, "Mesa", at, scale);
            // Between 10 and 24. The rock is centred at half of it to stand on the ground, and the
            // 0.8 thick cap, centred 0.4 above, rests exactly on its top with 0.5 of overhang on
            // each side.
            var height = 10f + (random.Value * 14f);
            Shapes.Box(mesa, "Rock", new Vector3(0f, height / 2f, 0f), new Vector3(22f, height, 16f), new Color(0.78f, 0.42f, 0.28f));
            Shapes.Box(mesa, "Cap", new Vector3(0f, height + 0.4f, 0f), new Vector3(23f, 0.8f, 17f), new Color(0.66f, 0.34f, 0.22f));
        });
    }

    private static void Snow(Transform env, RandomSource random)
    {
        var pine = new Color(0.17f, 0.42f, 0.33f);
        Scatter(random, 4.5f, 7.5f, 28f, (at, scale) =>
        {
            var tree = Prop(env, "Pine", at, scale);
            Shapes.Part(tree, "Trunk", PrimitiveMesh.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(0.3f, 0.8f, 0.3f), new Color(0.4f, 0.3f, 0.22f));
            Shapes.Part(tree, "Low", PrimitiveMesh.Cone, new Vector3(0f, 1.6f, 0f), new Vector3(1.9f, 1.9f, 1.9f), pine);
            Shapes.Part(tree, "High", PrimitiveMesh.Cone, new Vector3(0f, 2.7f, 0f), new Vector3(1.3f, 1.5f, 1.3f), pine);
            Shapes.Part(tree, "Snowcap", PrimitiveMesh.Cone, new Vector3(0f, 3.3f, 0f), new Vector3(0.7f, 0.7f, 0.7f), Color.White);
        });

        for (var z = FromZ + 25f; z < ToZ; z += 30f + (random.Value * 25f))
        {
            var side = random.Range(0, 2) == 0 ? -1f : 1f;
            // Not turned, so the nose on the -z side faces the cars coming up the road.
            var man = Prop(env, "Snowman", new Vector3(side * (7.5f + (random.Value * 4f)), Garage.FloorY, z), 1f, turn: false);
            Shapes.Part(man, "Base", PrimitiveMesh.Sphere, new Vector3(0f, 0.5f, 0f), new Vector3(1f), Color.White);
            Shapes.Part(man, "Body", PrimitiveMesh.Sphere, new Vector3(0f, 1.25f, 0f), new Vector3(0.72f), Color.White);
            Shapes.Part(man, "Head", PrimitiveMesh.Sphere, new Vector3(0f, 1.8f, 0f), new Vector3(0.48f), Color.White);
            // A cone points up by itself; the -90 degrees about x lays it down to point along -z,
            // out of the face.
            Shapes.Part(man, "Nose", PrimitiveMesh.Cone, new Vector3(0f, 1.8f, -0.3f), new Vector3(0.08f, 0.25f, 0.08f), new Color(1f, 0.5f, 0.1f), new Vector3(-90f, 0f, 0f));
            Shapes.Part(man, "Hat", PrimitiveMesh.Cylinder, new Vector3(0f, 2.1f, 0f), new Vector3(0.36f, 0.3f, 0.36f), new Color(0.12f, 0.12f, 0.15f));
        }

        Scatter(random, 11f, 8f, 24f, (at, scale) =>
        {
            var ice = Prop(env, "Ice", at, scale);
            Shapes.Box(ice, "Block", new Vector3(0f, 0.4f, 0f), new Vector3(1.2f, 0.8f, 1f), new Color(0.7f, 0.86f, 0.98f), new Vector3(0f, 30f, 0f));
        });

        Far(random, 50f, 100f, 36f, (at, scale) =>
        {
            var mountain = Prop(env, "Mountain", at, scale);
            Shapes.Part(mountain, "Rock", PrimitiveMesh.Cone, new Vector3(0f, 14f, 0f), new Vector3(34f, 28f, 34f), new Color(0.52f, 0.56f, 0.64f));
            // Rock and cap share their tip at y = 28. The cap begins at 17, where the rock is
            // about 13.4 wide, so its 14.5 base covers the rock all round.
            Shapes.Part(mountain, "Cap", PrimitiveMesh.Cone, new Vector3(0f, 22.5f, 0f), new Vector3(14.5f, 11f, 14.5f), Color.White);
        });
    }

    /// <summary>Props on both sides, about every <paramref name="spacing"/> along z, between <paramref name="near"/> and <paramref name="far"/> from the centre line.</summary>
    private static void Scatter(RandomSource random, float spacing, float near, float far, Action<Vector3, float> place)
    {
        // A caller asking for less than ClearSide is moved out to it. The limit holds for the
        // origin of the prop, and far is not adjusted, so it has to stay above near.
        near = MathF.Max(near, ClearSide);
        foreach (var side in new[] { -1f, 1f })
        {
            // Each step is 0.6 to 1.4 times the spacing, drawn anew each time: for 4.5 that is 2.7
            // to 6.3. The random start keeps the two sides from lining up.
            for (var z = FromZ + (random.Value * spacing); z < ToZ; z += spacing * (0.6f + (random.Value * 0.8f)))
            {
                var x = side * (near + (random.Value * (far - near)));
                var at = new Vector3(x, Garage.FloorY - 0.15f, z);
                var scale = 0.8f + (random.Value * 0.6f);
                // Position and scale are drawn before this test, so a skipped spot still uses up
                // its draws. With the near values in use, 7.5 or more, the right side never falls
                // in the garage's range and only props on the left are dropped. The fence, barn
                // and snowman loops need no test: they start at least 6 past the door.
                if (!InGarage(at))
                {
                    place(at, scale);
                }
            }
        }
    }

    /// <summary>Big features on the horizon either side.</summary>
    private static void Far(RandomSource random, float near, float far, float spacing, Action<Vector3, float> place)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // Runs 60 beyond ToZ so the horizon does not stop where the road does. There is no
            // garage test because the callers begin at 45 or more from the centre line, far
            // outside it.
            for (var z = FromZ; z < ToZ + 60f; z += spacing * (0.7f + (random.Value * 0.6f)))
            {
                var x = side * (near + (random.Value * (far - near)));
                // Set 0.05 below the top of the ground slab, so no gap shows under the wide bases.
                place(new Vector3(x, Garage.FloorY - 0.2f, z), 0.7f + (random.Value * 0.7f));
            }
        }
    }

    private static Transform Prop(Transform env, string name, Vector3 at, float scale, bool turn = true)
    {
        var prop = Shapes.Empty(env, name, at);
        prop.Transform.LocalScale = new Vector3(scale);
        if (turn)
        {
            // The turn comes from the position instead of the random source, so it varies between
            // props without using up a draw. For z = 10 it is 370 % 360 = 10 degrees; a negative z
            // gives a negative angle, which is just as good a turn.
            prop.Transform.LocalEulerAngles = new Vector3(0f, (at.Z * 37f) % 360f, 0f);
        }

        return prop.Transform;
    }

    /// <summary>The garage stands where the road begins; nothing grows through its floor.</summary>
    private static bool InGarage(Vector3 at) => at.Z < Garage.DoorZ + 1f && at.X > -10f && at.X < 7.5f;
}
