namespace Quorvel.Client;

/// <summary>A component managed by <see cref="SingletonMng"/>.</summary>
public interface ISingleton
{
    /// <summary>Called once, right after the component is created.</summary>
    void SingletonInit();
}
