using Convoy.LevelGen;

// Writes content/Levels/Level N.json from plan.txt; with --check only compares and exits 1 on a difference.
var check = args.Contains("--check");
var root = LevelGenerator.FindRepoRoot(AppContext.BaseDirectory) ?? LevelGenerator.FindRepoRoot(Directory.GetCurrentDirectory());
if (root is null)
{
    Console.Error.WriteLine("cannot find the repository (a folder with content/Levels and tools/Convoy.LevelGen/plan.txt)");
    return 2;
}

return LevelGenerator.Run(root, check, Console.Out);
