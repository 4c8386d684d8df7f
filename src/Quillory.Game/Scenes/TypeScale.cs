/// <summary>The type scale every screen draws its text in, by role, in canvas units.</summary>
public static class TypeScale
{
    public const float Display = 54f;
    public const float Title = 34f;
    public const float Heading = 28f;
    public const float Body = 22f;
    public const float Caption = 17f;

    /// <summary>Nothing a player must read is drawn smaller (text that fits itself stops shrinking here).</summary>
    public const float Smallest = 15f;
}
