namespace Pipewright.Engine.Tests.Documents.North
{
    /// <summary>Shares its simple name with South.Twin, so documents must write the full name.</summary>
    public sealed class Twin : Pipewright.Engine.Component;
}

namespace Pipewright.Engine.Tests.Documents.South
{
    public sealed class Twin : Pipewright.Engine.Component;
}
