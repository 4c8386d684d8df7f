namespace Quillory.Engine;

/// <summary>A field value that makes its own copy when the component holding it is instantiated.</summary>
public interface ICopyOnInstantiate
{
    object CopyForInstantiate(CloneContext context);
}
