using System.Diagnostics;
using Pipewright.Engine;

namespace Pipewright.Game.Level;

/// <summary>Opens a web address in the desktop's browser. A world may carry another one as a service (tests do).</summary>
public interface IWebPageOpener
{
    /// <summary>Opens <paramref name="address"/>, an absolute http or https address already checked by the caller.</summary>
    void Open(Uri address);
}
