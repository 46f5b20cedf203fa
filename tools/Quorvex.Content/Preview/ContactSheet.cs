namespace Quorvex.Content.Preview;

internal static class ContactSheet
{
    public static void Write(ContentPaths paths, int stage, string output) => throw new NotImplementedException();
}
