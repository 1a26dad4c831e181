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
        foreach (var _ in RegisterInSteps(registry, 1))
        {
        }
    }

    /// <summary>
    /// The same work in <paramref name="steps"/> slices, each made in parallel and registered before the next
    /// starts; yields the fraction done after each slice, so a loading screen can follow it.
    /// </summary>
    public static IEnumerable<float> RegisterInSteps(ResourceRegistry registry, int steps)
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
        var slice = Math.Max(1, (jobs.Count + steps - 1) / Math.Max(1, steps));
        for (var start = 0; start < jobs.Count; start += slice)
        {
            var end = Math.Min(jobs.Count, start + slice);
            Parallel.For(start, end, i => made[i] = jobs[i].Make());
            for (var i = start; i < end; i++)
            {
                registry.Register(jobs[i].Name, made[i]);
            }

            yield return end / (float)jobs.Count;
        }
    }
}
