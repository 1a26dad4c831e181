using System.Globalization;
using Convoy.Contracts;
using Convoy.Engine;

namespace Convoy.Kit;

/// <summary>
/// The player's A/B sample: drawn once per installation from the game's random source (every sample,
/// "control" included, equally likely), stored, and cached for the process; a test build may force one.
/// </summary>
public sealed class ABTestingManager : BaseManager, IAbSamples
{
    public const string LogPrefix = "[AB Testing] : ";
    public const string Control = "control";

    public string _sample = "";
    /// <summary>
    /// Answers by the name asked for. They are not recomputed after SetSample, which writes to the
    /// store and leaves both caches alone.
    /// </summary>
    public Dictionary<string, bool> _results = [];

    /// <summary>The draw in [0, 1); the game's seedable random source unless a test sets another.</summary>
    public Func<float>? Draw { get; set; }

    protected override void Awake()
    {
        _results = [];
        if (QVMANAGER is { } kit)
        {
            kit.abTestingManager = this;
        }

        World.Current.Services.Register<IAbSamples>(this);
    }

    protected override void Start()
    {
        if (Config.ABDebugLog)
        {
            Log.Info(LogPrefix + GetPlayerSample());
        }
    }

    public bool IsPlayerSample(string name)
    {
        if (_results.TryGetValue(name, out var known))
        {
            return known;
        }

        var result = GetPlayerSample() == ConvertSample(name, false);
        _results[name] = result;
        return result;
    }

    public bool IsPlayerSampleContains(string name)
    {
        var sample = GetPlayerSample();
        // The prefix check rejects a sample from another version: with ABVersion 2, "1-blue" fails
        // for "blue" and "2-blue" passes.
        return sample.StartsWith(Config.ABVersion.ToString(CultureInfo.InvariantCulture) + "-", StringComparison.Ordinal)
            && sample.Contains(name, StringComparison.Ordinal);
    }

    public string GetPlayerSample()
    {
        if (_sample.Length > 0)
        {
            return _sample;
        }

        GenerateSample();
        _sample = QVMANAGER?.dataManager?.GetSample() ?? "";
        // Comes after the draw and changes the cached value only, so the stored sample survives a
        // forced one.
        if (QVManager.IsTestBuild && Config.ABForcedSample.Length > 0)
        {
            _sample = ConvertSample(Config.ABForcedSample, false);
        }

        return _sample;
    }

    public string ConvertSample(string sample, bool allVersion)
    {
        var trimmed = (sample ?? "").Trim();
        return allVersion ? trimmed : Config.ABVersion.ToString(CultureInfo.InvariantCulture) + "-" + trimmed;
    }

    public string[] GetABSamples()
    {
        if (Config.ABSamples.Length == 0)
        {
            return [];
        }

        return [ConvertSample(Control, false), .. Config.ABSamples.Select(s => ConvertSample(s, false))];
    }

    // Kept on purpose: offered to a game, which this one does not use.
    public float GetABPercent()
    {
        var n = GetABSamples().Length;
        // A fraction, not a percentage: three configured samples plus control give 0.25.
        return n == 0 ? 0f : 1f / n;
    }

    public void SetSample(string? sample) => QVMANAGER?.dataManager?.SetSample(sample);

    private void GenerateSample()
    {
        var data = QVMANAGER?.dataManager;
        // A stored sample is kept even when the configured samples or version have changed since.
        if (data is null || data.HasSample())
        {
            return;
        }

        var samples = GetABSamples();
        // A float draw may round up to 1, which would choose no sample at all.
        var r = Math.Min(Draw?.Invoke() ?? World.Current.Random.Value, 0.99999994f);
        var chosen = "";
        for (var i = 0; i < samples.Length; i++)
        {
            // Splits [0, 1) into equal parts. With three samples, a draw of 0.5 fails 1/3, passes
            // 2/3 and picks index 1; the last bound is exactly 1, so the capped draw finds a
            // sample.
            if (r < (i + 1f) / samples.Length)
            {
                chosen = samples[i];
                break;
            }
        }

        SetSample(chosen);
    }
}
