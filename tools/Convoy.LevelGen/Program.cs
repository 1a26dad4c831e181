using Convoy.LevelGen;

// Writes content/Levels/Level N.json from plan.txt; with --check only compares and exits 1 on a difference.
var check = args.Contains("--check");
var root = LevelGenerator.FindRepoRoot(AppContext.BaseDirectory) ?? LevelGenerator.FindRepoRoot(Directory.GetCurrentDirectory());
if (root is null)
{
    Console.Error.WriteLine("cannot find the repository (a folder with content/Levels and tools/Convoy.LevelGen/plan.txt)");
    return 2;
}

var plan = LevelPlan.Parse(File.ReadAllText(LevelGenerator.PlanPath(root)));
var levels = LevelGenerator.LevelsFolder(root);
var differences = 0;
foreach (var line in plan)
{
    var path = Path.Combine(levels, LevelGenerator.FileName(line.Number));
    if (line.HandMade)
    {
        Console.WriteLine($"{LevelGenerator.FileName(line.Number)}: hand-made, left alone");
        continue;
    }

    var text = LevelGenerator.Generate(line);
    var same = File.Exists(path) && File.ReadAllText(path) == text;
    if (check)
    {
        if (!same)
        {
            differences++;
            Console.WriteLine($"{LevelGenerator.FileName(line.Number)}: differs from the plan");
        }
    }
    else if (!same)
    {
        File.WriteAllText(path, text);
        Console.WriteLine($"{LevelGenerator.FileName(line.Number)}: written");
    }
}

if (check)
{
    Console.WriteLine(differences == 0 ? $"all {plan.Count} layouts match the plan" : $"{differences} layout(s) differ");
}

return differences == 0 ? 0 : 1;
