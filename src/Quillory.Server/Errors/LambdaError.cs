namespace Quillory.Server.Errors;

/// <summary>The one error shape every endpoint answers with.</summary>
internal sealed record LambdaError(string errorMessage);
