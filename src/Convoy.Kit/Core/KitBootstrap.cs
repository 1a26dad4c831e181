using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Content;
using Convoy.Engine.Rendering;
using Convoy.Kit.Analytics;
using Convoy.Kit.Sdk;

namespace Convoy.Kit;

/// <summary>
/// Starts the kit before the game's first scene: registers the configuration "QVConfigData" and the
/// template "QVManager", then makes the one copy that lives for the whole process.
/// </summary>
public static class KitBootstrap
{
    public static QVManager Start(World world, KitOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        options ??= new KitOptions();
        // Has to precede the template, which reads its texts from World.Current.
        world.MakeCurrent();
        // A second call returns the running kit, and its options have no effect.
        if (QVManager.instance is { } running)
        {
            return running;
        }

        // The shipped text is read under the same resource name that the merged configuration is
        // registered under next, so loading comes first.
        var config = LoadConfig(world.Resources, options);
        world.Resources.Register(QVConfig.ResourceName, config);
        world.Resources.Register(QVManager.TemplateName, BuildTemplate(options));

        var template = world.Resources.Load<GameObject>(QVManager.TemplateName)!;
        var root = GameObject.Instantiate(template);
        GameObject.DontDestroyOnLoad(root);
        return root.GetComponent<QVManager>() ?? throw new InvalidOperationException("the kit template has no QVManager");
    }

    /// <summary>The shipped configuration with the options' fields over it; a broken shipped file leaves the defaults (logged).</summary>
    public static QVConfig LoadConfig(ResourceRegistry resources, KitOptions options)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(options);
        var config = new QVConfig();
        if (resources.Contains(QVConfig.ResourceName) && resources.Load<TextAsset>(QVConfig.ResourceName) is { } shipped)
        {
            try
            {
                config.Apply(shipped.Text, "content/QVConfigData.json");
            }
            catch (QVConfigException e)
            {
                Log.Error($"{QVConfig.ConfigPrefix}{e.Message}; the kit runs on its defaults");
            }
        }
        else
        {
            QVConfig.LogWarning("QVConfigData not found; the kit runs on its defaults");
        }

        // Applied last so that the options win over the shipped values. It stands outside the try:
        // unlike a broken shipped file, broken options JSON throws to the caller.
        if (options.ConfigJson is { } json)
        {
            config.Apply(json, options.ConfigSource);
        }

        // Checked after both layers, so the options can also switch this log on or off.
        if ((config.activeLogs & KitLogs.ResourceLoader) != 0)
        {
            Log.Debug($"[PublisherKit - Ressource Loader] {QVConfig.ResourceName} loaded");
        }

        return config;
    }

    /// <summary>The kit's object tree: the root with <see cref="QVManager"/>, its canvas, the mediation SDK and every service.</summary>
    public static GameObject BuildTemplate(KitOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var root = GameObject.CreateTemplate(QVManager.TemplateName);
        var kit = root.AddComponent<QVManager>();
        kit.Sdks = new KitSdks();

        // First among the services: every translated label of the kit finds it when it wakes.
        // The translations are read once, here: the labels below are matched against the English ones.
        var translations = new I18n.I18nResourcesManager(World.Current.Resources);
        new GameObject(I18n.I18nManager.ObjectName, root.Transform).AddComponent<I18n.I18nManager>().i18NResourcesManager = translations;

        var canvasObject = KitUi.CreateCanvas(KitCanvas.ObjectName, KitCanvas.SortOrder, root.Transform);
        canvasObject.AddComponent<KitCanvas>();
        var canvas = canvasObject.Transform;

        // The banner's backing sits under the SDK's banner; the cover under the cards.
        var backing = KitUi.Node(canvas, "BannerBacking", KitUi.Bottom, Vector2.Zero, new Vector2(0f, SimulatedMediation.BannerHeight));
        Engine.UI.RectTransform.Of(backing).Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, SimulatedMediation.BannerHeight));
        var bannerBacking = KitUi.Fill(backing, Color.White);
        var sdk = SimulatedMediation.Build(root.Transform, canvas);
        sdk.Simulation = options.Ads;
        sdk.Random = new RandomSource(unchecked((options.Seed * 48271) + 12345));
        kit.mediationSdk = sdk;

        var coverObject = KitUi.Stretch(canvas, "InterstitialCover");
        var cover = KitUi.Fill(coverObject, new Color(0.07f, 0.08f, 0.12f, 0.92f));
        KitUi.Label(coverObject.Transform, "Caption", "Advertisement…", KitUi.Center, Vector2.Zero, new Vector2(900f, 140f), 64f, Color.White, bold: true);
        coverObject.Transform.SetSiblingIndex(sdk.interstitialCard!.Transform.GetSiblingIndex());

        var data = new GameObject("QVDataManager", root.Transform).AddComponent<QVDataManager>();
        data.installIdSource = options.UnseededInstallId ? null : QVDataManager.InstallIdStream(options.Seed);
        new GameObject("ABTestingManager", root.Transform).AddComponent<ABTestingManager>();
        new GameObject("RequestManager", root.Transform).AddComponent<RequestManager>();
        var mmp = new GameObject("MmpManager", root.Transform).AddComponent<MmpManager>();
        var ledger = new GameObject("LedgerMmp", mmp.Transform);
        ledger.SetActive(false);
        mmp.providers.Add(ledger.AddComponent<LedgerMmp>());
        new GameObject("AnalyticsManager", root.Transform).AddComponent<AnalyticsManager>();
        new GameObject("SocialSdkManager", root.Transform).AddComponent<SocialSdkManager>();
        var ads = new GameObject("AdsManager", root.Transform).AddComponent<AdsManager>();
        ads.mediation = sdk;
        ads.iBanner = bannerBacking;
        ads.iInterstitial = cover;
        SettingsPanel.Build(root.Transform);
        new GameObject(nameof(AnalyticsBootstrap), root.Transform).AddComponent<AnalyticsBootstrap>();
        I18n.KitTexts.Attach(root, translations.GetStrings("EN"));
        return root;
    }
}
