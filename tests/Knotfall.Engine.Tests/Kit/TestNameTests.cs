using System.Reflection;
using System.Text.RegularExpressions;

namespace Knotfall.Testing;

/// <summary>
/// Test methods read as sentences: the first word capitalised, the others in lower case, joined by
/// underscores (<c>A_full_tray_loses_the_level</c>). One file, compiled into every test project.
/// </summary>
public sealed partial class TestNameTests
{
    [GeneratedRegex("^[A-Z0-9][a-z0-9]*(_[a-z0-9]+)*$")]
    private static partial Regex Sentence();

    [Fact]
    public void Test_methods_are_named_as_sentences()
    {
        var offenders = typeof(TestNameTests).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttributes<FactAttribute>().Any() && !Sentence().IsMatch(m.Name))
            .Select(m => $"{m.DeclaringType!.Name}.{m.Name}")
            .ToList();
        Assert.Empty(offenders);
    }
}
