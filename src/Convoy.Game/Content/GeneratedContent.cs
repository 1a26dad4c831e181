using Convoy.Engine.Content;

namespace Convoy.Game.Content;

/// <summary>Makes every picture and sound the game draws in code and registers each under its resource name.</summary>
public static class GeneratedContent
{
    /// <summary>
    /// Generates everything and registers it. The assets are independent and pure, so they are made in parallel
    /// (start-up time) and registered afterwards in a fixed order on the calling thread (the registry is not shared).
    /// </summary>
    public static void RegisterAll(ResourceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var jobs = new List<(string Name, Func<object> Make)>();
        foreach (var kind in CubeFaceTextures.Kinds)
        {
            for (var level = 0; level < CubeFaceTextures.LevelCount; level++)
            {
                var index = level;
                jobs.Add((CubeFaceTextures.Name(kind, index), () => CubeFaceTextures.Create(kind, index)));
            }
        }

        for (var level = 0; level < CarPictures.LevelCount; level++)
        {
            var index = level;
            jobs.Add((CarPictures.Name(index), () => CarPictures.Create(index)));
        }

        foreach (var name in SoundNames.All)
        {
            jobs.Add((name, () => SoundEffects.Create(name)));
        }

        foreach (var code in FlagTextures.Codes)
        {
            jobs.Add((FlagTextures.Name(code), () => FlagTextures.Create(code)));
        }

        var made = new object[jobs.Count];
        Parallel.For(0, jobs.Count, i => made[i] = jobs[i].Make());
        for (var i = 0; i < jobs.Count; i++)
        {
            registry.Register(jobs[i].Name, made[i]);
        }
    }
}
