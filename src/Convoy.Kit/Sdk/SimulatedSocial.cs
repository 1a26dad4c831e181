/*
 * Holds an initialised flag and an activation count in memory: Init sets the flag for a non-empty
 * app id and passes it to the callback before returning; ActivateApp counts and logs.
 */
using Convoy.Engine;

namespace Convoy.Kit.Sdk;

/// <summary>Our social-network SDK: it initialises at once and records app activations.</summary>
public sealed class SimulatedSocial
{
    public const string SdkName = "SocialSdk";

    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    public void Init(string appId, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        IsInitialized = appId.Length > 0;
        done(IsInitialized);
    }

    public void ActivateApp()
    {
        Activations++;
        Log.Debug($"[{SdkName}] app activated");
    }
}
