namespace HushHouse.Engine;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebRequestResult
{
    /// <summary>Still running.</summary>
    InProgress,
    /// <summary>The server answered with a status below 400 and the whole body was read.</summary>
    Success,
    /// <summary>No answer: host not found, connection refused or lost, time-out, bad or refused redirect, abort.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or above.</summary>
    ProtocolError,
    /// <summary>The answer came but could not be taken: the body was larger than allowed.</summary>
    DataProcessingError,
}
