/*
 * Looks up names in the comma-separated DB_SKIP environment variable, read once.
 */
namespace Drillborne.Desktop.Rendering;
internal static class TempSkip
{
    /// <summary>
    /// Outer commas let first and last entries match whole.
    /// </summary>
    private static readonly string S = "," + (System.Environment.GetEnvironmentVariable("DB_SKIP") ?? "") + ",";
    public static bool Has(string k) => S.Contains("," + k + ",");
}
