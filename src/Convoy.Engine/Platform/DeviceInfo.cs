/*
 * Immutable device facts the game reads through IPlatform.Device.
 */
namespace Convoy.Engine.Platform;

/// <summary>
/// Arguments are positional: swapped width and height still compile.
/// </summary>
public sealed record DeviceInfo(
    string Model,
    string OperatingSystem,
    string DeviceId,
    int ScreenWidth,
    int ScreenHeight,
    string AppVersion);
