/*
 * On Awake this registers with the kit manager and, if an app id is configured, reports the app's
 * activation: at once when the SDK is already initialized, otherwise from the Init callback.
 */
using Convoy.Engine;
using Convoy.Kit.Sdk;

namespace Convoy.Kit;

/// <summary>Starts the social-network SDK when its app id is configured and reports the app's activation.</summary>
public sealed class SocialSdkManager : BaseManager
{
    public bool IsEnabled { get; private set; }

    protected override void Awake()
    {
        if (QVMANAGER is not { } kit)
        {
            return;
        }

        kit.socialManager = this;
        var appId = Config.socialAppId;
        if (appId.Length == 0)
        {
            QVConfig.LogWarning(SimulatedSocial.SdkName + " not init");
            return;
        }

        // Set before Init answers, so it means an app id is configured; a failed Init leaves it
        // true.
        IsEnabled = true;
        var sdk = kit.Sdks.Social;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }

        sdk.Init(appId, ok =>
        {
            if (ok)
            {
                sdk.ActivateApp();
            }
            else
            {
                Log.Warning($"[{SimulatedSocial.SdkName}] failed to initialise");
            }
        });
    }
}
