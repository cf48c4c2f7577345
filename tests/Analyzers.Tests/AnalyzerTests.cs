/*
 * Checks two Roslyn analyzers by compiling small C# snippets in memory and comparing what they
 * report with what each case expects. One analyzer looks for null tests on engine objects, the
 * other for writes to the clock's time scale. A snippet is wrapped in a method whose parameters
 * supply the names it uses, then compiled against a small engine built as a separate assembly.
 * Compile errors fail a test before any report is counted, so a mistyped snippet can't pass as one
 * with no reports.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Breachline.Analyzers.Tests;

public class AnalyzerTests
{
    // A stand-in for the engine: its own assembly, as the real one is.
    const string Engine = """
        namespace Breachline.Engine;
        public abstract class EngineObject { public bool IsDestroyed; public string Name = ""; }
        public class Component : EngineObject { }
        public sealed class GameObject : EngineObject { }
        public static class EngineObjectExtensions
        {
            public static bool Exists(this EngineObject? o) => o is not null && !o.IsDestroyed;
        }
        """;

    /// <summary>
    /// Built on first use and then shared by the null-test cases. The image is copied out of the
    /// stream, so the reference stays usable after the stream is disposed.
    /// </summary>
    static readonly Lazy<MetadataReference> EngineReference = new(() =>
    {
        var engine = Compile("Engine", Engine);
        using var stream = new MemoryStream();
        var emitted = engine.Emit(stream);
        Assert.True(emitted.Success, string.Join("\n", emitted.Diagnostics));
        return MetadataReference.CreateFromImage(stream.ToArray());
    });

    /// <summary>
    /// References the assemblies the running test process was started with, so snippets see the
    /// same base library as the tests, plus any extra references. Nullable is enabled because the
    /// snippets use annotations such as GameObject?.
    /// </summary>
    static CSharpCompilation Compile(string name, string code, params MetadataReference[] extra)
    {
        var trusted = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var references = trusted.Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).Concat(extra);
        return CSharpCompilation.Create(name, [CSharpSyntaxTree.ParseText(code)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
    }

    /// <summary>
    /// Returns the text between the first pair of single quotes in each report's message, so these
    /// tests depend on the message wording as well as the id.
    /// </summary>
    static string[] Flags(string body, bool insideEngine = false)
    {
        string code = $$"""
            using Breachline.Engine;
            public interface IThing { }
            public static class Game
            {
                public static object? Check<T>(GameObject? o, GameObject? p, Component? c, string? s, IThing? i, T? t) where T : Component
                {
                    {{body}}
                    return null;
                }
            }
            """;
        // Inside the engine, both sources become one file in one assembly. The using line is
        // removed because C# rejects it after type declarations; the file-scoped namespace already
        // brings the engine types into scope.
        var compilation = insideEngine
            ? Compile("Engine", Engine + "\n" + code.Replace("using Breachline.Engine;", ""))
            : Compile("Game", code, EngineReference.Value);
        // Only errors count: a body such as "return o?.Name;" makes the trailing return
        // unreachable, which is just a warning.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors.Select(e => e.ToString())));
        var diagnostics = compilation
            .WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new EngineObjectNullCheckAnalyzer()))
            .GetAnalyzerDiagnosticsAsync().Result;
        return diagnostics.Where(d => d.Id == EngineObjectNullCheckAnalyzer.Id)
            .Select(d => d.GetMessage().Split('\'')[1]).ToArray();
    }

    [Theory]
    [InlineData("if (o is null) return 1;", "is null")]
    [InlineData("if (o is not null) return 1;", "is not null")]
    [InlineData("if (o == null) return 1;", "== null")]
    [InlineData("if (null != c) return 1;", "!= null")]
    [InlineData("return o?.Name;", "?.")]
    [InlineData("return o ?? p;", "??")]
    [InlineData("o ??= p;", "??=")]
    [InlineData("if (t is null) return 1;", "is null")]        // a type parameter bound to a component
    [InlineData("return (o ?? p)?.Name;", "?.,??")]
    public void Null_tests_of_engine_objects_are_flagged(string body, string expected)
    {
        // Reports are sorted before comparing, so a row expecting several must list them in sorted
        // order: "?.,??" splits into "?." and "??".
        Assert.Equal(expected.Split(','), Flags(body).Order());
    }

    [Theory]
    [InlineData("if (!o.Exists()) return 1;")]
    [InlineData("if (s is null) return s?.Length ?? 0;")]      // not an engine object
    [InlineData("if (i is null) return 1;")]                   // an interface: what implements it is not known
    [InlineData("if (o is { } live) return live;")]             // a pattern that binds is not a bare null test
    [InlineData("if (ReferenceEquals(o, p)) return 1;")]
    public void Other_tests_pass(string body)
    {
        Assert.Empty(Flags(body));
    }

    [Fact]
    public void The_engine_itself_is_left_out()
    {
        // The body holds two forms flagged elsewhere, "is null" and "?.", so an empty result shows
        // that the exemption works.
        Assert.Empty(Flags("if (o is null) return o?.Name ?? \"\";", insideEngine: true));
    }

    [Theory]
    [InlineData("time.TimeScale = 0f;", 1)]
    [InlineData("time.TimeScale *= 0.5f;", 1)]
    [InlineData("time.RequestScale(owner, 0f); time.ReleaseScale(owner);", 0)]
    [InlineData("float s = time.TimeScale;", 0)]
    [InlineData("figure.TimeScale = 0.25f;", 0)]                  // another type's own scale
    public async Task Setting_the_clocks_scale_outside_the_engine_is_flagged(string body, int expected)
    {
        // The shared engine source has no clock, so this test compiles its own. Figure has a
        // member of the same name, which shows that matching on the name alone would be too broad.
        const string engine = """
            namespace Breachline.Engine;
            public sealed class GameTime
            {
                public float TimeScale { get; set; } = 1f;
                public void RequestScale(object owner, float scale) { }
                public bool ReleaseScale(object owner) => true;
            }
            public sealed class Figure { public float TimeScale = 1f; }
            """;
        var engineCompilation = Compile("Engine", engine);
        using var stream = new MemoryStream();
        Assert.True(engineCompilation.Emit(stream).Success);
        var game = Compile("Game", $$"""
            using Breachline.Engine;
            public static class Game
            {
                public static void Run(GameTime time, Figure figure, object owner) { {{body}} }
            }
            """, MetadataReference.CreateFromImage(stream.ToArray()));
        Assert.Empty(game.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        var diagnostics = await game.WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new TimeScaleWriteAnalyzer()))
            .GetAnalyzerDiagnosticsAsync();
        // A compound assignment reads and writes the property but must be reported once.
        int found = diagnostics.Count(d => d.Id == TimeScaleWriteAnalyzer.Id);
        Assert.Equal(expected, found);
    }
}
