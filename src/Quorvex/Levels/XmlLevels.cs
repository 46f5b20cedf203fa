namespace Quorvex.Levels;

/// <summary>One stage: its level records in play order.</summary>
#pragma warning disable CA1051, CA1002, IDE1006 // a mutable list field, as the editor and the store use it
public sealed class XmlLevels
{
    public List<XmlLevel> list = [];
}
#pragma warning restore CA1051, CA1002, IDE1006
