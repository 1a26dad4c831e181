namespace Convoy.Engine.Platform;

public sealed record WebRequest(string Url, string Body, string ContentType = "application/json", float TimeoutSeconds = 10f);

/// <summary>The outcome of a post: <see cref="Success"/> only for a 2xx answer within the time-out.</summary>
public sealed record WebResponse(bool Success, int StatusCode, string Body, string? Error);
