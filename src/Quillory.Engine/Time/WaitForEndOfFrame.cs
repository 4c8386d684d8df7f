namespace Quillory.Engine;

/// <summary>Resumes after late update of this frame, before destroyed objects go away.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction;
