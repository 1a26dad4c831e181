/*
 * Builds a temporary content folder of translation files and runs a headless world, or the whole
 * kit, over it. A test first writes its files with Texts and BaseTexts, which return the fixture
 * so calls can be chained, and then calls Start or StartKit. Both go through NewHost, which makes
 * a new platform and host over the same data folder, so a language stored by one start can be read
 * by the next. Dispose ends the log buffer and removes the folder.
 */
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.Platform;
using Convoy.Kit.I18n;

namespace Convoy.Kit.Tests.I18n;

/// <summary>A world over a small content folder of translation files written by the test.</summary>
public sealed class I18nFixture : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "convoy-i18n-" + Guid.NewGuid().ToString("N")[..12]);

    public I18nFixture()
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "I18n"));
        Directory.CreateDirectory(Path.Combine(root, "content", "I18nBase"));
        DataFolder = Path.Combine(root, "data");
        Log = new LogBuffer();
    }

    public string DataFolder { get; }

    public LogBuffer Log { get; }

    public GameHost Host { get; private set; } = null!;

    public World World => Host.World;

    public HeadlessPlatform Platform { get; private set; } = null!;

    public I18nFixture Texts(string code, string json)
    {
        File.WriteAllText(Path.Combine(root, "content", "I18n", code + ".json"), json);
        return this;
    }

    public I18nFixture BaseTexts(string code, string json)
    {
        File.WriteAllText(Path.Combine(root, "content", "I18nBase", code + ".json"), json);
        return this;
    }

    /// <summary>A fresh world on the data folder; the kit's localisation started with the given system language.</summary>
    public I18nManager Start(string systemLanguage = "English")
    {
        // Platform and Host are replaced here, so after a second start the properties show only
        // the latest run.
        NewHost(systemLanguage);
        Host.World.MakeCurrent();
        return I18nManager.Start(Host.World);
    }

    /// <summary>The whole kit on the same content, as the program starts it.</summary>
    public QVManager StartKit(string systemLanguage = "English")
    {
        NewHost(systemLanguage);
        var kit = KitBootstrap.Start(Host.World);
        Host.Step();
        return kit;
    }

    private void NewHost(string systemLanguage)
    {
        Platform = new HeadlessPlatform(DataFolder) { SystemLanguage = systemLanguage };
        Host = new GameHost(new WorldOptions { ContentRoot = Path.Combine(root, "content"), Platform = Platform });
    }

    public void Dispose()
    {
        Log.Dispose();
        // A file still in use makes the delete throw an IOException; the folder then stays in the
        // temp directory and the test's own result stands.
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
