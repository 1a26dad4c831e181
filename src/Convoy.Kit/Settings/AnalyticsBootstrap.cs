using System.Collections;
using Convoy.Engine;
using Convoy.Engine.Routines;

namespace Convoy.Kit;

/// <summary>Before its first frame asks the analytics SDK to check its dependencies; once that is over, whatever the answer, collection is on.</summary>
public sealed class AnalyticsBootstrap : Behaviour
{
    /// <summary>The SDK's own check; our simulated SDK has nothing to fix, so it is done at once.</summary>
    public Func<Task<bool>> CheckAndFixDependencies { get; set; } = () => Task.FromResult(true);

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        Task<bool> check;
        try
        {
            check = CheckAndFixDependencies();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            check = Task.FromResult(false);
        }

        yield return new WaitUntil(() => check.IsCompleted);
        if (BaseManager.QVMANAGER is { } kit)
        {
            kit.Sdks.Analytics.CollectionEnabled = true;
        }
    }
}
