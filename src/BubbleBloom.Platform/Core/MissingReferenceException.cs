namespace BubbleBloom.Platform;

/// <summary>
/// A configured reference that the running handler needs is missing (an object the scene does not
/// have, a field left empty). Thrown where the reference is used, it stops that handler at that step;
/// the guard around the handler logs it and everything else goes on.
/// </summary>
public sealed class MissingReferenceException : Exception
{
    public MissingReferenceException(string message) : base(message) { }
}
