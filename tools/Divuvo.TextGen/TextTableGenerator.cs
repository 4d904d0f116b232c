using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.IO;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;

namespace Divuvo.TextGen;

/// <summary>
/// Turns the text tables under localisation/tables into straight-line C# builders, so the game
/// carries every text as literal data and reads no language file at run time.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class TextTableGenerator : IIncrementalGenerator
{
    private const string Namespace = "Divuvo.Localisation";
    private const int ToolCount = 51;

    private static readonly DiagnosticDescriptor BadTable = new DiagnosticDescriptor(
        "DTG001", "Malformed text table", "{0}({1}): {2}", "Divuvo.TextGen", DiagnosticSeverity.Error, true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        IncrementalValueProvider<ImmutableArray<TableFile>> files = context.AdditionalTextsProvider
            .Where(f => IsTable(f.Path))
            .Select((f, ct) => new TableFile(f.Path, f.GetText(ct)?.ToString() ?? string.Empty))
            .Collect();
        context.RegisterSourceOutput(files, Emit);
    }

    private static bool IsTable(string path)
    {
        string p = path.Replace('\\', '/');
        return p.Contains("/localisation/tables/") && p.EndsWith(".tsv", StringComparison.Ordinal);
    }

    private static void Emit(SourceProductionContext context, ImmutableArray<TableFile> files)
    {
        if (files.IsDefaultOrEmpty)
        {
            return;
        }

        var byName = new Dictionary<string, TableFile>(StringComparer.Ordinal);
        var languageFiles = new Dictionary<string, TableFile>(StringComparer.Ordinal);
        foreach (TableFile f in files.OrderBy(f => f.Path, StringComparer.Ordinal))
        {
            string dir = Path.GetFileName(Path.GetDirectoryName(f.Path) ?? string.Empty);
            string name = Path.GetFileNameWithoutExtension(f.Path);
            if (dir == "languages")
            {
                languageFiles[name] = f;
            }
            else
            {
                byName[name] = f;
            }
        }

        var report = new Reporter(context);
        List<TableRow>? strings = Read(byName, "strings", 5, report);
        List<TableRow>? variants = Read(byName, "variants", 5, report);
        List<TableRow>? tools = Read(byName, "tool_names", 5, report);
        List<TableRow>? phrases = Read(byName, "phrases", 4, report);
        List<TableRow>? catalog = Read(byName, "catalog", 5, report);
        List<TableRow>? offers = Read(byName, "offers", 5, report);
        List<TableRow>? languages = Read(byName, "languages", 3, report);
        if (strings == null || variants == null || tools == null || phrases == null
            || catalog == null || offers == null || languages == null)
        {
            return;
        }

        if (tools.Count != ToolCount)
        {
            report.Error(byName["tool_names"].Path, 1, "expected " + ToolCount + " tool rows, found " + tools.Count);
        }

        CheckNoEmpty(byName["strings"].Path, strings, report);
        CheckNoEmpty(byName["tool_names"].Path, tools, report);
        CheckNoEmpty(byName["phrases"].Path, phrases, report);
        CheckNoEmpty(byName["catalog"].Path, catalog, report);
        CheckNoEmpty(byName["offers"].Path, offers, report);

        context.AddSource("ReferenceUiText.Tables.g.cs", EmitBase(strings, variants));
        context.AddSource("ReferenceControlText.Tables.g.cs", EmitControl(tools, phrases));
        context.AddSource("DivuvoReferenceCatalogText.Tables.g.cs", EmitFourColumn("DivuvoReferenceCatalogText", "BuildStrings", catalog));
        context.AddSource("DivuvoOfferText.Tables.g.cs", EmitFourColumn("DivuvoOfferText", "BuildStrings", offers));
        context.AddSource("ReferenceUiLanguages.Builders.g.cs", EmitLanguages(languages, languageFiles, report));
    }

    private static List<TableRow>? Read(Dictionary<string, TableFile> files, string name, int columns, Reporter report)
    {
        if (!files.TryGetValue(name, out TableFile? file))
        {
            report.Error(name + ".tsv", 1, "table missing from the additional files");
            return null;
        }

        var problems = new List<TableProblem>();
        List<TableRow> rows = TableParser.Parse(file.Text, columns, problems);
        foreach (TableProblem p in problems)
        {
            report.Error(file.Path, p.Line, p.Message);
        }

        return rows;
    }

    private static void CheckNoEmpty(string path, List<TableRow> rows, Reporter report)
    {
        foreach (TableRow row in rows)
        {
            for (int c = 1; c < row.Fields.Length; c++)
            {
                if (row.Fields[c].Length == 0)
                {
                    report.Error(path, row.Line, "empty text in column " + (c + 1) + " of \"" + row.Fields[0] + "\"");
                }
            }
        }
    }

    private static string Lit(string s) => SymbolDisplay.FormatLiteral(s, true);

    private static string Header()
    {
        return "// <auto-generated>Built from the text tables by Divuvo.TextGen.</auto-generated>\n#nullable enable\nusing System;\nusing System.Collections.Generic;\n\nnamespace " + Namespace + ";\n\n";
    }

    private static string EmitBase(List<TableRow> strings, List<TableRow> variants)
    {
        var sb = new StringBuilder(Header());
        sb.Append("public static partial class ReferenceUiText\n{\n");
        sb.Append("    private static Dictionary<string, string[]> BuildStrings()\n    {\n");
        sb.Append("        var m = new Dictionary<string, string[]>(").Append(strings.Count).Append(", StringComparer.Ordinal);\n");
        foreach (TableRow r in strings)
        {
            sb.Append("        m.Add(").Append(Lit(r.Fields[0])).Append(", new[] { ")
                .Append(Lit(r.Fields[1])).Append(", ").Append(Lit(r.Fields[2])).Append(", ")
                .Append(Lit(r.Fields[3])).Append(", ").Append(Lit(r.Fields[4])).Append(" });\n");
        }

        sb.Append("        return m;\n    }\n\n");
        sb.Append("    private static Dictionary<string, string?[]> BuildVariants()\n    {\n");
        sb.Append("        var m = new Dictionary<string, string?[]>(").Append(variants.Count).Append(", StringComparer.Ordinal);\n");
        foreach (TableRow r in variants)
        {
            sb.Append("        m.Add(").Append(Lit(r.Fields[0])).Append(", new string?[] { ");
            for (int c = 1; c < 5; c++)
            {
                sb.Append(r.Fields[c] == "-" ? "null" : Lit(r.Fields[c]));
                sb.Append(c < 4 ? ", " : " });\n");
            }
        }

        sb.Append("        return m;\n    }\n}\n");
        return sb.ToString();
    }

    private static string EmitControl(List<TableRow> tools, List<TableRow> phrases)
    {
        var sb = new StringBuilder(Header());
        sb.Append("public static partial class ReferenceControlText\n{\n");
        sb.Append("    private static string[][] BuildToolNames()\n    {\n");
        sb.Append("        return new string[][]\n        {\n");
        foreach (TableRow r in tools)
        {
            sb.Append("            new[] { ").Append(Lit(r.Fields[1])).Append(", ").Append(Lit(r.Fields[2])).Append(", ")
                .Append(Lit(r.Fields[3])).Append(", ").Append(Lit(r.Fields[4])).Append(" }, // ").Append(r.Fields[0]).Append('\n');
        }

        sb.Append("        };\n    }\n\n");
        sb.Append("    private static Dictionary<string, string[]> BuildPhrases()\n    {\n");
        sb.Append("        var m = new Dictionary<string, string[]>(").Append(phrases.Count).Append(", StringComparer.Ordinal);\n");
        foreach (TableRow r in phrases)
        {
            sb.Append("        m.Add(").Append(Lit(r.Fields[0])).Append(", new[] { ").Append(Lit(r.Fields[1])).Append(", ")
                .Append(Lit(r.Fields[2])).Append(", ").Append(Lit(r.Fields[3])).Append(" });\n");
        }

        sb.Append("        return m;\n    }\n\n");
        sb.Append("    /// <summary>The tool icon names in the order of the tool-name rows.</summary>\n");
        sb.Append("    internal static readonly string[] ToolRowNames = { ");
        sb.Append(string.Join(", ", tools.Select(r => Lit(r.Fields[0]))));
        sb.Append(" };\n}\n");
        return sb.ToString();
    }

    private static string EmitFourColumn(string type, string method, List<TableRow> rows)
    {
        var sb = new StringBuilder(Header());
        sb.Append("public static partial class ").Append(type).Append("\n{\n");
        sb.Append("    private static Dictionary<string, string[]> ").Append(method).Append("()\n    {\n");
        sb.Append("        var m = new Dictionary<string, string[]>(").Append(rows.Count).Append(", StringComparer.Ordinal);\n");
        foreach (TableRow r in rows)
        {
            sb.Append("        m.Add(").Append(Lit(r.Fields[0])).Append(", new[] { ")
                .Append(Lit(r.Fields[1])).Append(", ").Append(Lit(r.Fields[2])).Append(", ")
                .Append(Lit(r.Fields[3])).Append(", ").Append(Lit(r.Fields[4])).Append(" });\n");
        }

        sb.Append("        return m;\n    }\n}\n");
        return sb.ToString();
    }

    private static string EmitLanguages(List<TableRow> languages, Dictionary<string, TableFile> files, Reporter report)
    {
        var sb = new StringBuilder(Header());
        sb.Append("public static partial class ReferenceUiLanguages\n{\n");
        sb.Append("    private static ReferenceUiLanguage[] BuildAdded()\n    {\n");
        sb.Append("        var added = new ReferenceUiLanguage[").Append(languages.Count).Append("];\n");
        for (int i = 0; i < languages.Count; i++)
        {
            sb.Append("        added[").Append(i).Append("] = ").Append(languages[i].Fields[1]).Append("();\n");
        }

        sb.Append("        return added;\n    }\n");
        foreach (TableRow lang in languages)
        {
            string code = lang.Fields[0];
            var ui = new List<TableRow>();
            var phrases = new List<TableRow>();
            var catalog = new List<TableRow>();
            var offers = new List<TableRow>();
            var tools = new string?[ToolCount];
            int toolRows = 0;
            if (files.TryGetValue(code, out TableFile? file))
            {
                var problems = new List<TableProblem>();
                foreach (TableRow row in TableParser.Parse(file.Text, 2, problems))
                {
                    string key = row.Fields[0];
                    int colon = key.IndexOf(':');
                    string section = colon < 0 ? string.Empty : key.Substring(0, colon);
                    var entry = new TableRow(row.Line, new[] { colon < 0 ? key : key.Substring(colon + 1), row.Fields[1] });
                    if (row.Fields[1].Length == 0)
                    {
                        report.Error(file.Path, row.Line, "empty text");
                        continue;
                    }

                    switch (section)
                    {
                        case "ui": ui.Add(entry); break;
                        case "phrase": phrases.Add(entry); break;
                        case "catalog": catalog.Add(entry); break;
                        case "offer": offers.Add(entry); break;
                        case "tool":
                            if (int.TryParse(entry.Fields[0], out int id) && id >= 0 && id < ToolCount)
                            {
                                tools[id] = entry.Fields[1];
                                toolRows++;
                            }
                            else
                            {
                                report.Error(file.Path, row.Line, "tool id out of range: " + entry.Fields[0]);
                            }

                            break;
                        default:
                            report.Error(file.Path, row.Line, "unknown section \"" + section + "\" (ui, tool, phrase, catalog, offer)");
                            break;
                    }
                }

                foreach (TableProblem p in problems)
                {
                    report.Error(file.Path, p.Line, p.Message);
                }

                if (toolRows != 0 && toolRows != ToolCount)
                {
                    report.Error(file.Path, 1, "tool names must be all " + ToolCount + " or none, found " + toolRows);
                }
            }

            sb.Append("\n    internal static ReferenceUiLanguage ").Append(lang.Fields[1]).Append("()\n    {\n");
            EmitMap(sb, "ui", ui);
            EmitMap(sb, "phrases", phrases);
            EmitMap(sb, "catalog", catalog);
            EmitMap(sb, "offers", offers);
            if (toolRows == ToolCount)
            {
                sb.Append("        string[] tools = { ").Append(string.Join(", ", tools.Select(t => Lit(t!)))).Append(" };\n");
            }
            else
            {
                sb.Append("        string[] tools = Array.Empty<string>();\n");
            }

            sb.Append("        return new ReferenceUiLanguage\n        {\n");
            sb.Append("            Code = ").Append(Lit(code)).Append(",\n");
            sb.Append("            Name = ").Append(Lit(lang.Fields[2])).Append(",\n");
            sb.Append("            Ui = ui,\n            Tools = tools,\n            Phrases = phrases,\n            Catalog = catalog,\n            Offers = offers,\n");
            sb.Append("        };\n    }\n");
        }

        sb.Append("}\n");
        return sb.ToString();
    }

    private static void EmitMap(StringBuilder sb, string name, List<TableRow> rows)
    {
        sb.Append("        var ").Append(name).Append(" = new Dictionary<string, string>(").Append(rows.Count).Append(", StringComparer.Ordinal);\n");
        foreach (TableRow r in rows)
        {
            sb.Append("        ").Append(name).Append(".Add(").Append(Lit(r.Fields[0])).Append(", ").Append(Lit(r.Fields[1])).Append(");\n");
        }
    }

    private sealed class TableFile
    {
        public TableFile(string path, string text)
        {
            Path = path;
            Text = text;
        }

        public string Path { get; }

        public string Text { get; }
    }

    private sealed class Reporter
    {
        private readonly SourceProductionContext _context;

        public Reporter(SourceProductionContext context)
        {
            _context = context;
        }

        public void Error(string path, int line, string message)
        {
            var pos = new LinePosition(Math.Max(0, line - 1), 0);
            Location location = Location.Create(path, default(TextSpan), new LinePositionSpan(pos, pos));
            _context.ReportDiagnostic(Diagnostic.Create(BadTable, location, Path.GetFileName(path), line, message));
        }
    }
}
