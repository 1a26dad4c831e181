/*
 * Lays out one level as a run of sections along z and writes it as commented JSON text. Build must
 * run once before Write: it walks a position forward, has Make turn each kind of the plan into a
 * section, and has Add store it and return the next free position. The section methods share one
 * random generator, the id counters and the counts of kinds used, so the order of calls decides
 * the result. Adding, removing or reordering one random draw shifts the draws after it, and so
 * changes the text made from the same seed.
 */
using System.Globalization;
using System.Text;

namespace Convoy.LevelGen;

/// <summary>One level being laid out: sections in order along z, each a comment and its pieces.</summary>
internal sealed class Track
{
    private const float FirstZ = 12f;
    /// <summary>
    /// Half the distance between two gates or walls standing side by side, so the two of a pair are
    /// 4.4 apart.
    /// </summary>
    private const float PairX = 2.2f;
    private const float SideX = 2.6f;

    private static readonly string[] StatWords = ["rate", "range", "damage"];
    /// <summary>
    /// Each word of StatWords needs an entry both here and in StatName: the section methods index
    /// the two with the same word, and a missing key throws.
    /// </summary>
    private static readonly Dictionary<string, string> StatClass = new()
    {
        ["rate"] = "FireRateUpDown",
        ["range"] = "FireRangeUpDown",
        ["damage"] = "FireDamageUpDown",
    };

    private static readonly Dictionary<string, string> StatName = new()
    {
        ["rate"] = "fire rate",
        ["range"] = "range",
        ["damage"] = "damage",
    };

    // How often a kind is drawn once every kind of the level has had its section.
    private static readonly Dictionary<string, float> Weight = new()
    {
        ["crate"] = 3f,
        ["cone"] = 1f,
        ["block"] = 3f,
        ["money"] = 1f,
        ["stat"] = 2f,
        ["red"] = 2f,
        ["mult"] = 1f,
        ["lane"] = 1f,
        ["barrel"] = 2f,
        ["man"] = 2f,
        ["wall"] = 2f,
        ["fractured"] = 2f,
        ["rainbow"] = 0.5f,
        ["turret"] = 1.5f,
        ["car"] = 0.7f,
    };

    /// <summary>
    /// Kinds that a "show" level plans a further section of and draws at double weight. A wall
    /// belongs here because it holds a gate.
    /// </summary>
    private static readonly string[] GateKinds = ["stat", "red", "mult", "wall", "car"];

    private readonly LevelPlan plan;
    private readonly Rng rng;
    private readonly List<Section> sections = [];
    /// <summary>
    /// The last number given out for each id prefix.
    /// </summary>
    private readonly Dictionary<string, int> ids = [];
    /// <summary>
    /// Counts per kind, which Allowed holds against its caps. A car gate inside a wall is counted
    /// under "car" too, although its section is a "wall".
    /// </summary>
    private readonly Dictionary<string, int> used = [];
    private readonly string[] stats;
    private readonly float d;
    private readonly bool show;
    private readonly float slideChance;

    public Track(LevelPlan plan)
    {
        this.plan = plan;
        rng = new Rng((ulong)plan.Seed);
        // Keeps the plan's order, which NewestStat relies on when it falls back to the last word.
        stats = [.. plan.Kinds.Where(StatWords.Contains)];
        d = plan.Difficulty;
        show = plan.Has("show");
        // At difficulty 5 this gives 0.15 + 0.30 = 0.45. Without "slide" it is 0, and Chance(0) is
        // never true because Unit is at least 0, though each call still uses up a draw.
        slideChance = plan.Has("slide") ? 0.15f + 0.06f * d : 0f;
    }

    /// <summary>
    /// Fills the road in four steps: an opening block, the introduced kinds in plan order, the
    /// planned and then the drawn sections, and a last block if there is room. Sections are
    /// appended to the list, so a second call would lay another set over the first.
    /// </summary>
    public Track Build()
    {
        var finish = (float)plan.Length;
        var z = FirstZ;
        if (plan.Has("block"))
        {
            z = Add(Block(z, opener: true), z);
        }

        // The three statistics share one section kind, so introducing both "rate" and "range"
        // gives a single "stat" introduction.
        foreach (var kind in plan.Introduced.Select(SectionKind).Distinct())
        {
            // An introduction gets extra empty road, 4 units before it and 6 after it, on top of
            // the usual gap.
            z += 4f;
            z = Add(Make(kind, z, intro: true), z) + 6f;
        }

        var kinds = plan.Kinds.Select(SectionKind).Where(k => k is not null).Cast<string>().Distinct().ToList();
        // Every kind of the plan not yet on the road gets one section; the new kinds come back once more.
        var queue = new Queue<string>(rng.Shuffle(kinds.Where(k => !used.ContainsKey(k)).ToList()));
        // These go behind the shuffled queue and are planned as well, so a show level whose track
        // is too short for them fails instead of dropping them.
        if (show)
        {
            // A showpiece runs every gate of its level twice.
            foreach (var kind in rng.Shuffle(kinds.Where(GateKinds.Contains).ToList()))
            {
                queue.Enqueue(kind);
            }
        }

        // Unlike the queue above, these are optional: when one no longer fits, the layout simply
        // ends.
        var again = new Queue<string>(plan.Introduced.Select(SectionKind).Distinct().Cast<string>());
        string? last = null;
        while (true)
        {
            // Read before the dequeue, so that the last entry of the queue still counts as planned
            // when its length is checked below.
            var planned = queue.Count > 0;
            var kind = planned ? queue.Dequeue() : again.Count > 0 ? again.Dequeue() : Draw(kinds, last);
            // Draw returns null when no kind may follow the last one, and that ends the filling
            // early.
            if (kind is null)
            {
                break;
            }

            // A queued kind that has reached its cap is dropped without an error. This cannot loop
            // forever: each pass removes a queue entry, and Draw only returns allowed kinds.
            if (!Allowed(kind))
            {
                continue;
            }

            // The section has to be made before it can be measured. Its draws, ids and any car
            // gate counted by a wall stay used up even if it is then left out.
            var section = Make(kind, z, intro: false);
            // Keeps the last 8 units before the finish free of these sections. On a track of 200,
            // a section may end at 192 but not at 193.
            if (section.End > finish - 8f)
            {
                if (planned)
                {
                    throw new InvalidOperationException(
                        $"level {plan.Number}: {plan.Length} units of track end before every kind of the plan has had its section " +
                        $"(\"{kind}\" and {queue.Count} more left); make the track longer or list fewer kinds");
                }

                break;
            }

            z = Add(section, z);
            last = kind;
        }

        // Here z already includes the gap after the last section, so the block is added only if
        // that gap is kept. It goes straight into the list, without Add, because nothing follows
        // that needs a position or a count.
        if (plan.Has("block") && z <= finish - 8f)
        {
            sections.Add(new Section($"a last block before the finish", [Piece.At("CollectableBlock", 0f, finish - 8f).With("CubeType", rng.Int(1, 3))]));
        }

        return this;
    }

    /// <summary>
    /// Maps a plan word to the kind of section it asks for. "slide" and "show" give null because
    /// they change how other sections are made and have none of their own.
    /// </summary>
    private static string? SectionKind(string word) => StatWords.Contains(word) ? "stat" : word is "slide" or "show" ? null : word;

    /// <summary>
    /// Empty road after a section, shorter as the difficulty rises. At difficulty 5 it is 10 to 13
    /// units, and on a show level 7.5 to 10.5.
    /// </summary>
    private float Gap() => (13f - 0.6f * d) * (show ? 0.75f : 1f) + rng.Range(0f, 3f);

    /// <summary>
    /// Stores the section, counts its kind and returns where the next may start. The result is
    /// rounded to a whole number: a section ending at 15 with a gap of 11.3 gives 26.
    /// </summary>
    private float Add(Section section, float z)
    {
        sections.Add(section);
        used[section.Kind] = used.GetValueOrDefault(section.Kind) + 1;
        return MathF.Round(Math.Max(z, section.End) + Gap());
    }

    /// <summary>
    /// Picks a kind by weight among those still allowed, leaving out the last one so that drawn
    /// sections do not repeat back to back. A new kind needs an entry in Weight as well as a case
    /// in Make, or the lookup throws.
    /// </summary>
    private string? Draw(List<string> kinds, string? last)
    {
        var choices = kinds.Where(k => k != last && Allowed(k)).ToList();
        if (choices.Count == 0)
        {
            return null;
        }

        var weights = choices.Select(k => Weight[k] * (show && GateKinds.Contains(k) ? 2f : 1f)).ToList();
        return choices[rng.Pick(weights)];
    }

    /// <summary>
    /// Caps count introductions and planned sections too, not only drawn ones. With one car section
    /// placed and one car gate in a wall, "car" is at 2 and no more come.
    /// </summary>
    private bool Allowed(string kind) => kind switch
    {
        "car" => used.GetValueOrDefault("car") < 2,
        "rainbow" => used.GetValueOrDefault("rainbow") < (show ? 2 : 1),
        "money" => used.GetValueOrDefault("money") < 3,
        "lane" => used.GetValueOrDefault("lane") < 3,
        _ => true,
    };

    /// <summary>
    /// With intro set, a section takes its fixed, simplest form and does not slide, so the player
    /// meets the new thing plainly. Cones, blocks and money have no such form and ignore the flag.
    /// </summary>
    private Section Make(string? kind, float z, bool intro) => kind switch
    {
        "crate" => Crates(z, intro),
        "cone" => Cones(z),
        "block" => Block(z, opener: false),
        "money" => Money(z),
        "stat" => StatGates(z, intro),
        "red" => RedGate(z, intro),
        "mult" => Multiplier(z, intro),
        "lane" => Lane(z, intro),
        "barrel" => Barrel(z, intro),
        "man" => Men(z, intro),
        "wall" => Wall(z, intro),
        "fractured" => Fractured(z, intro),
        "rainbow" => Rainbow(z, intro),
        "turret" => Turret(z, intro),
        "car" => CarGate(z, intro),
        _ => throw new InvalidOperationException("no section for " + kind),
    };

    // Base healths grow with the difficulty; the game scales them by the car's statistics besides.
    private float Health(float at1, float perStep) => Math.Max(1f, MathF.Round((at1 + perStep * (d - 1f)) * rng.Range(0.85f, 1.15f)));

    /// <summary>
    /// At difficulty 5 the base is 3 + 4 = 7, which the spread of 15 percent turns into 5.95 to
    /// 8.05, so a whole number from 6 to 8.
    /// </summary>
    private float CrateHealth() => Health(3f, 1f);

    /// <summary>
    /// Callers test intro first, so an introduction takes no draw here.
    /// </summary>
    private bool Slides() => rng.Chance(slideChance);

    /// <summary>
    /// Numbers run per prefix and per level, as in "g1", "g2", "w1". Prefixes are letters only, so
    /// ids of different prefixes cannot collide.
    /// </summary>
    private string Id(string prefix)
    {
        var n = ids.GetValueOrDefault(prefix) + 1;
        ids[prefix] = n;
        return prefix + n.ToString(CultureInfo.InvariantCulture);
    }

    private float Side() => rng.Chance(0.5f) ? -1f : 1f;

    /// <summary>
    /// The health drawn first is shared by the crates at z; those further back draw their own.
    /// </summary>
    private Section Crates(float z, bool intro)
    {
        var hp = CrateHealth();
        return (intro ? 0 : rng.Int(0, 2)) switch
        {
            0 => new Section("crate", "a crate in the middle: shoot it or take the knock", [Piece.At("Box", 0f, z).With("BaseHealth", hp)]),
            1 => new Section("crate", "a crate on each side and one behind", [
                Piece.At("Box", -SideX, z).With("BaseHealth", hp),
                Piece.At("Box", SideX, z).With("BaseHealth", hp),
                Piece.At("Box", 0f, z + 3f).With("BaseHealth", CrateHealth() + 1f),
            ]),
            _ => new Section("crate", "three crates, the outer ones askew", [
                Piece.At("Box", 0f, z).With("BaseHealth", hp),
                Piece.At("Box", -3f, z + 2f, turn: 20f).With("BaseHealth", CrateHealth()),
                Piece.At("Box", 3f, z + 2f, turn: -15f).With("BaseHealth", CrateHealth()),
            ]),
        };
    }

    private Section Cones(float z)
    {
        var hurdle = rng.Chance(0.5f) ? "Cone" : "Bar";
        var side = Side();
        var pieces = new List<Piece>
        {
            Piece.At("Box", side * SideX, z).With("hurdleType", hurdle),
            Piece.At("Box", -side * SideX, z + 4f).With("hurdleType", hurdle),
        };
        // From difficulty 4 a crate blocks the middle behind the two hurdles, 8 units after the
        // first.
        if (d >= 4f)
        {
            pieces.Add(Piece.At("Box", 0f, z + 8f).With("BaseHealth", CrateHealth()));
        }

        return new Section("cone", hurdle == "Cone" ? "cones to steer round" : "bars to steer round", pieces);
    }

    private Section Block(float z, bool opener)
    {
        var pieces = new List<Piece> { Piece.At("CollectableBlock", 0f, z).With("CubeType", rng.Int(1, 3)) };
        // The opener stays a single block in the middle; later ones have a 40 percent chance of a
        // second block to one side, and only that one can slide.
        if (!opener && rng.Chance(0.4f))
        {
            var block = Piece.At("CollectableBlock", Side() * SideX, z + 4f).With("CubeType", rng.Int(1, 3));
            pieces.Add(Slides() ? block.With("IsMoving", true) : block);
        }

        return new Section("block", pieces.Count == 1 ? "a block to collect" : "blocks to collect", pieces);
    }

    private Section Money(float z) =>
        new("money", "money", [Piece.At("Money", rng.Chance(0.5f) ? 0f : Side() * SideX, z)]);

    /// <summary>
    /// Falls back to "rate" when the plan lists no statistic, since red gates, walls and car gates
    /// need one even then.
    /// </summary>
    private string StatWord() => stats.Length == 0 ? "rate" : stats[rng.Int(0, stats.Length - 1)];

    /// <summary>
    /// The statistic an introduction should show: the last one introduced by this level, else the
    /// last in the plan, else "rate".
    /// </summary>
    private string NewestStat() => plan.Introduced.LastOrDefault(StatWords.Contains) ?? stats.LastOrDefault() ?? "rate";

    private Section StatGates(float z, bool intro)
    {
        var sliding = !intro && Slides();
        // && binds tighter than ||: an introduction or a sliding gate always stands alone, a plan
        // with fewer than two statistics gets a single gate half the time, and the rest become
        // pairs.
        if (intro || sliding || stats.Length < 2 && !rng.Chance(0.5f))
        {
            var word = intro ? NewestStat() : StatWord();
            var gate = Piece.At(StatClass[word], 0f, z).With("BaseHealth", intro ? 1f : Health(1f, 0.25f));
            return sliding
                ? new Section("stat", $"a sliding blue {StatName[word]} gate: catch it", [gate.With("IsMoving", true)])
                : new Section("stat", $"a blue {StatName[word]} gate: drive through it", [gate]);
        }

        var a = StatWord();
        // Picks among the other statistics, so the two gates differ. With three words two are
        // left, and the index runs from 0 to 1. This needs each word to be in the plan once; with
        // a single statistic both gates are the same.
        var b = stats.Length > 1 ? stats.Where(s => s != a).ElementAt(rng.Int(0, stats.Length - 2)) : a;
        return new Section("stat", $"a choice of two blue gates, {StatName[a]} or {StatName[b]}", Place(Pair(StatClass[a], StatClass[b], Health(1f, 0.25f), Health(1f, 0.25f)), z));
    }

    /// <summary>
    /// Two gates that name each other in OtherGate, so both ids are taken before either piece is
    /// made. Their z is only 0 here, and callers must pass the list through Place.
    /// </summary>
    private List<Piece> Pair(string left, string right, float leftHealth, float rightHealth)
    {
        var l = Id("g");
        var r = Id("g");
        return
        [
            Piece.At(left, -PairX, z: 0f, id: l).With("BaseHealth", leftHealth).With("OtherGate", r),
            Piece.At(right, PairX, z: 0f, id: r).With("BaseHealth", rightHealth).With("OtherGate", l),
        ];
    }

    /// <summary>
    /// A red gate is a statistic gate with negative BaseHealth. Health is at least 1, so the
    /// negated value is -1 or lower and never 0.
    /// </summary>
    private Section RedGate(float z, bool intro)
    {
        var red = intro ? NewestStat() : StatWord();
        if (!intro && Slides())
        {
            return new Section("red", $"a sliding red {StatName[red]} gate: shoot it blue or dodge it", [
                Piece.At(StatClass[red], 0f, z).With("BaseHealth", -Health(1f, 0.3f)).With("IsMoving", true),
            ]);
        }

        var blue = StatWord();
        var redHealth = -Health(1f, 0.3f);
        var blueHealth = Health(1f, 0.2f);
        // Both healths are drawn before the side, so each value goes with its colour whichever
        // side the red gate lands on.
        var side = Side();
        var pair = side < 0 ? Pair(StatClass[red], StatClass[blue], redHealth, blueHealth) : Pair(StatClass[blue], StatClass[red], blueHealth, redHealth);
        return new Section("red", $"a red {StatName[red]} gate beside a blue one: shoot the red one blue, or steer round it", Place(pair, z));
    }

    private static List<Piece> Place(List<Piece> pieces, float z) => [.. pieces.Select(p => p with { Z = z })];

    private Section Multiplier(float z, bool intro)
    {
        // Below difficulty 3 there is only a single double-fire gate. From 3 on, a gate stands
        // alone 40 percent of the time and is then double or triple with even odds; otherwise the
        // linked pair follows.
        if (intro || d < 3f || rng.Chance(0.4f))
        {
            var type = intro || d < 3f || rng.Chance(0.5f) ? "DoubleFire" : "TrippleFire";
            var gate = Piece.At("DoubleTrippleGAte", 0f, z).With("_gateType", type);
            var what = type == "DoubleFire" ? "double-fire gate" : "triple-fire gate";
            return !intro && Slides()
                ? new Section("mult", "a sliding " + what, [gate.With("IsMoving", true)])
                : new Section("mult", "a " + what, [gate]);
        }

        var three = Id("m");
        var five = Id("m");
        var side = Side();
        return new Section("mult", "triple or five-way fire: the five-way gate closes its neighbour", [
            Piece.At("DoubleTrippleGAte", side * PairX, z, id: three).With("_gateType", "TrippleFire").With("OtherGate", five),
            Piece.At("DoubleTrippleGAte", -side * PairX, z, id: five).With("_gateType", "PentaFire").With("OtherGate", three),
        ]);
    }

    private Section Lane(float z, bool intro)
    {
        // The lane piece is placed by this point, 7.5 units past z, while blocks and crates of the
        // section are placed from z itself.
        var mid = z + 7.5f;
        switch (intro ? 0 : rng.Int(0, 2))
        {
            case 0:
                var pieces = new List<Piece> { Piece.At("FastOrSlowlane", 0f, mid).With("IsFastLane", true).With("textureSpeed", 1.5f) };
                if (plan.Has("block"))
                {
                    pieces.Add(Piece.At("CollectableBlock", 0f, z + 11f).With("CubeType", rng.Int(1, 3)));
                }

                return new Section("lane", "a fast lane down the middle", pieces) { Length = 15f };
            case 1:
                return new Section("lane", "a slow lane in front of a crate: more time to shoot", [
                    Piece.At("FastOrSlowlane", 0f, mid).With("IsFastLane", false),
                    Piece.At("Box", 0f, z + 17f).With("BaseHealth", CrateHealth() + 2f),
                ])
                { Length = 17f };
            default:
                var side = Side();
                return new Section("lane", "a fast lane on one side, a slow one on the other", [
                    Piece.At("FastOrSlowlane", side * 3f, mid).With("IsFastLane", true).With("textureSpeed", 1.5f),
                    Piece.At("FastOrSlowlane", -side * 3f, mid).With("IsFastLane", false),
                ])
                { Length = 15f };
        }
    }

    /// <summary>
    /// The crates, and the man if there is one, get ids first so that the barrel can list them in
    /// objectsInSurrounding. A piece added here without being put in that list would not be tied to
    /// the barrel.
    /// </summary>
    private Section Barrel(float z, bool intro)
    {
        var pieces = new List<Piece>();
        var around = new List<string>();
        var left = Id("c");
        var right = Id("c");
        pieces.Add(Piece.At("Box", -2f, z + 1f, id: left).With("BaseHealth", CrateHealth() + 3f));
        if (!intro && plan.Has("fractured") && rng.Chance(0.35f))
        {
            pieces.Add(Piece.At("BoxFractured", 2f, z + 1f, id: right).With("BaseHealth", Health(4f, 0.8f)).With("CubeType", rng.Int(1, 3)));
        }
        else
        {
            pieces.Add(Piece.At("Box", 2f, z + 1f, id: right).With("BaseHealth", CrateHealth() + 3f));
        }

        around.Add(left);
        around.Add(right);
        if (!intro && plan.Has("man") && rng.Chance(0.5f))
        {
            var man = Id("man");
            pieces.Add(Piece.At("Man", 0f, z + 4f, id: man, tag: "Box").With("BaseHealth", Health(5f, 1f)));
            around.Add(man);
        }

        var barrel = Piece.At("Barrel", 0f, z).With("BaseHealth", Health(3f, 0.5f)).WithIds("objectsInSurrounding", around);
        // Inserted at the front so that the barrel is written before the pieces it refers to.
        pieces.Insert(0, barrel);
        return new Section("barrel", around.Count > 2 ? "a barrel among crates and a man: shoot the barrel to break them all" : "a barrel between crates: shoot the barrel to break them all", pieces) { Length = 4f };
    }

    private Section Men(float z, bool intro)
    {
        var hp = Health(3f, 0.9f);
        if (intro)
        {
            return new Section("man", "a man carrying a cube: shoot him and the cube drops", [
                Piece.At("Man", 0f, z).With("BaseHealth", hp).With("isManWithCube", true),
                Piece.At("Man", -3f, z + 2f).With("BaseHealth", hp + 1f),
                Piece.At("Man", 3f, z + 2f).With("BaseHealth", hp + 1f),
            ]);
        }

        // One to three men: the front one always, the left one from two, the right one only with
        // three. Only the front man can carry a cube.
        var count = rng.Int(1, 3);
        var withCube = rng.Chance(0.5f);
        var front = Piece.At("Man", 0f, z).With("BaseHealth", hp);
        var pieces = new List<Piece> { withCube ? front.With("isManWithCube", true) : front };
        if (count >= 2)
        {
            pieces.Add(Piece.At("Man", -2.5f, z + 2f).With("BaseHealth", Health(3f, 0.9f)));
        }

        if (count >= 3)
        {
            pieces.Add(Piece.At("Man", 2.5f, z + 2f).With("BaseHealth", Health(3f, 0.9f)));
        }

        return new Section("man", withCube ? "men, the front one carrying a cube" : count == 1 ? "a man" : "men", pieces);
    }

    /// <summary>
    /// Picks the gate a wall holds and the words for it. The gate has no position; the caller gives
    /// it the wall's id in Inside, and Piece.Write then writes that in place of x and z.
    /// </summary>
    private (Piece Gate, string What) GateForWall(bool intro)
    {
        if (!intro && plan.Has("car") && used.GetValueOrDefault("car") < 2 && rng.Chance(0.2f))
        {
            // Add will count this section only as "wall", so the car gate is counted here to keep
            // it within its cap of two.
            used["car"] = used.GetValueOrDefault("car") + 1;
            return (new Piece("DoubleTrippleCar"), "the car gate");
        }

        if (!intro && plan.Has("mult") && rng.Chance(0.35f))
        {
            var type = d >= 5f && rng.Chance(0.4f) ? "TrippleFire" : "DoubleFire";
            return (new Piece("DoubleTrippleGAte").With("_gateType", type), type == "DoubleFire" ? "a double-fire gate" : "a triple-fire gate");
        }

        var word = StatWord();
        return (new Piece(StatClass[word]).With("BaseHealth", Health(2f, 0.3f)), $"a {StatName[word]} gate");
    }

    private Section Wall(float z, bool intro)
    {
        var hp = Health(4f, 1f);
        var (gate, what) = GateForWall(intro);
        var holder = Id("w");
        var moving = !intro && Slides();
        // A sliding wall always stands alone. Otherwise an introduction gets two walls, and any
        // other section gets two half the time.
        if (intro || !moving && rng.Chance(0.5f))
        {
            var side = Side();
            return new Section("wall", $"two brick walls, one holding {what}", [
                Piece.At("BrickWall", side * PairX, z, id: holder).With("BaseHealth", hp),
                gate with { Inside = holder },
                Piece.At("BrickWall", -side * PairX, z).With("BaseHealth", Health(4f, 1f) + 2f),
            ]);
        }

        var wall = Piece.At("BrickWall", 0f, z, id: holder).With("BaseHealth", hp);
        return new Section("wall", moving ? $"a sliding brick wall holding {what}" : $"a brick wall holding {what}", [
            moving ? wall.With("IsMoving", true) : wall,
            gate with { Inside = holder },
        ]);
    }

    private Section Fractured(float z, bool intro)
    {
        // Draws the contents of one box. A rainbow box pairs CubeType 4 with isRainbow and never
        // slides; any other has a CubeType from 1 to 3 and may slide.
        Piece Box(float x)
        {
            var box = Piece.At("BoxFractured", x, z).With("BaseHealth", Health(3f, 0.7f));
            if (!intro && plan.Has("rainbow") && rng.Chance(0.25f))
            {
                return box.With("CubeType", 4).With("isRainbow", true);
            }

            box = box.With("CubeType", rng.Int(1, 3));
            return !intro && Slides() ? box.With("IsMoving", true) : box;
        }

        if (!intro && d >= 4f && rng.Chance(0.4f))
        {
            return new Section("fractured", "two fractured boxes, each with a cube inside", [Box(-2.5f), Box(2.5f)]);
        }

        var one = Box(intro ? 0f : rng.Chance(0.5f) ? 0f : Side() * 2.5f);
        // Box settles sliding and rainbow by its own draws, so the comment is worked out from the
        // fields it has set.
        var box = one.Set.Any(s => s.Key == "IsMoving") ? "a sliding fractured box" : "a fractured box";
        return new Section("fractured", box + (one.Set.Any(s => s.Key == "isRainbow") ? " with a rainbow cube inside" : " with a cube inside"), [one]);
    }

    private Section Rainbow(float z, bool intro) => intro
        ? new("rainbow", "a rainbow cube on the road: drive over it", [Piece.At("RainBowCube", 0f, z)])
        : new("rainbow", "a rainbow cube off to one side", [Piece.At("RainBowCube", Side() * SideX, z)]);

    private Section Turret(float z, bool intro)
    {
        switch (intro ? 0 : rng.Int(0, 2))
        {
            case 0:
                return new Section("turret", "a crate in front of a turret that fires back when shot", [
                    Piece.At("Box", 0f, z).With("BaseHealth", CrateHealth()),
                    Piece.At("BulletShooter", 0f, z + 5f),
                ])
                { Length = 5f };
            case 1:
                var pieces = new List<Piece>
                {
                    Piece.At("BulletShooter", -3f, z + 2f, turn: 15f),
                    Piece.At("BulletShooter", 3f, z + 2f, turn: -15f),
                };
                if (plan.Has("block"))
                {
                    pieces.Add(Piece.At("CollectableBlock", 0f, z + 3f).With("CubeType", rng.Int(1, 3)));
                }

                return new Section("turret", "two turrets aiming in from the sides", pieces) { Length = 3f };
            default:
                return new Section("turret", "a turret in the middle", [Piece.At("BulletShooter", 0f, z)]);
        }
    }

    /// <summary>
    /// The car gate stands alone in an introduction and 40 percent of the time after that;
    /// otherwise it is linked with a statistic gate through OtherGate, each holding the other's id.
    /// </summary>
    private Section CarGate(float z, bool intro)
    {
        if (intro || rng.Chance(0.4f))
        {
            return new Section("car", "the car gate: drive through for a second car", [Piece.At("DoubleTrippleCar", 0f, z)]);
        }

        var car = Id("car");
        var other = Id("g");
        var word = StatWord();
        var side = Side();
        return new Section("car", $"the car gate or a {StatName[word]} gate", [
            Piece.At("DoubleTrippleCar", side * PairX, z, id: car).With("OtherGate", other),
            Piece.At(StatClass[word], -side * PairX, z, id: other).With("BaseHealth", Health(2f, 0.3f)).With("OtherGate", car),
        ]);
    }

    /// <summary>
    /// The text has // comments, so its reader must accept them. Line ends are written as \n and
    /// numbers in the invariant culture, which keeps the text the same on every platform.
    /// </summary>
    public string Write()
    {
        var text = new StringBuilder();
        text.Append("{\n");
        text.Append("  \"title\": ").Append(Json.Text(plan.Title)).Append(",\n");
        text.Append(CultureInfo.InvariantCulture, $"  // Made by tools/Convoy.LevelGen from plan.txt (level {plan.Number}, seed {plan.Seed}, difficulty {plan.Difficulty}, {plan.Length} long).\n");
        text.Append("  // Change the plan and run the generator again, or mark the level \"hand\" in the plan to edit this file.\n");
        text.Append("  \"pieces\": [\n");
        foreach (var section in sections)
        {
            // A gate inside a wall has no z and is passed over. Min throws on an empty sequence,
            // so each section needs at least one piece with a position.
            var z = section.Pieces.Where(p => p.Z is not null).Min(p => p.Z!.Value);
            text.Append("    // z ").Append(Json.Number(z)).Append(": ").Append(section.Comment).Append('\n');
            foreach (var piece in section.Pieces)
            {
                // The comma after every piece is right even for the last one, because the finish
                // area always follows as the final entry.
                text.Append("    ").Append(piece.Write()).Append(",\n");
            }

            text.Append('\n');
        }

        text.Append("    // the finish area: chest, end boxes, final box and boss car\n");
        text.Append("    { \"kind\": \"FinishArea\", \"z\": ").Append(Json.Number(plan.Length)).Append(" }\n");
        text.Append("  ]\n");
        text.Append("}\n");
        return text.ToString();
    }

    private sealed class Section(string kind, string comment, List<Piece> pieces)
    {
        /// <summary>
        /// Used for the closing block, which bypasses Add, so "extra" never shows up in the counts.
        /// </summary>
        public Section(string comment, List<Piece> pieces)
            : this("extra", comment, pieces)
        {
        }

        public string Kind { get; } = kind;

        public string Comment { get; } = comment;

        public List<Piece> Pieces { get; } = pieces;

        /// <summary>Road the section takes beyond its first piece, where that is more than its pieces show.</summary>
        public float Length { get; init; }

        /// <summary>
        /// The smallest z among the pieces, which need not be the z its section method was given.
        /// Length is measured from here.
        /// </summary>
        public float Start => Pieces.Where(p => p.Z is not null).Min(p => p.Z!.Value);

        /// <summary>
        /// The further of the last piece and Start + Length. A barrel at z with crates at z + 1 and
        /// a Length of 4 ends at z + 4, the same as when a man stands there.
        /// </summary>
        public float End => Math.Max(Pieces.Where(p => p.Z is not null).Max(p => p.Z!.Value), Start + Length);
    }
}
