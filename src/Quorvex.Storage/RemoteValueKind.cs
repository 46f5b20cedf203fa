namespace Quorvex.Storage;

/// <summary>The JSON type of a remote setting; <see cref="Other"/> is null, an array or an object.</summary>
internal enum RemoteValueKind : byte
{
    Number,
    Bool,
    Text,
    Other,
}
