namespace Framework.Ads;

/// <summary>The platform's asynchronous advertising-identifier request; it may answer on any thread, or never.</summary>
public interface IAdvertisingIdSource
{
    /// <param name="answer">Called once with the identifier, whether tracking is enabled, and an error text ("" when none).</param>
    void Request(Action<string, bool, string> answer);
}
