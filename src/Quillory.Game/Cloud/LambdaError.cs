/// <summary>The error answer of a cloud function.</summary>
public class LambdaError
{
    public string? errorMessage;
}
