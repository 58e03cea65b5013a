/*
 * Copies the repository's content to a temporary folder, makes one harmful change to the copy and
 * runs the App on it. Each case of Changes pairs a key, which the switch turns into an edit or a
 * symbolic link, with the text the error must contain. The App has to exit with code 1 and its own
 * message on standard error.
 */
using System.Text;

namespace Brisa.App.Tests;

/// <summary>The repository's content with one hostile change: the App stops with its start-up error naming the file and the place, never a crash.</summary>
public class HostileContentTests
{
    /// <summary>Characters from U+0080 to U+00FF stand for single raw bytes, so that invalid UTF-8 can be written.</summary>
    private static void Edit(string file, string from, string to)
    {
        var text = File.ReadAllText(file);
        // Replace does nothing when the text is absent, so this stops a case from running on
        // unchanged content.
        Assert.Contains(from, text);
        // Latin-1 writes each character up to U+00FF as one byte, so U+00FF becomes the byte FF,
        // which UTF-8 never contains. The whole file is written this way, so it must otherwise be
        // ASCII to stay intact.
        File.WriteAllBytes(file, Encoding.Latin1.GetBytes(text.Replace(from, to)));
    }

    public static TheoryData<string, string> Changes => new()
    {
        { "scene", "assets/scenes/Demo.json:roots[3].name: the text is not valid UTF-8" },
        { "description", "bundles.json' is not valid: The JSON value could not be converted to System.String. Path: $.bundles[0].name" },
        { "link", "assets/tables/leak.txt' links to '" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Hostile_content_stops_the_app_with_its_error_naming_the_file_and_the_place(string change, string expected)
    {
        var root = Directory.CreateTempSubdirectory("brisa-hostile-").FullName;
        try
        {
            var content = Path.Combine(root, "content");
            foreach (var file in Directory.EnumerateFiles(RepositoryFolders.Content, "*", SearchOption.AllDirectories))
            {
                var copy = Path.Combine(content, Path.GetRelativePath(RepositoryFolders.Content, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
            }
            // Lies beside the content folder, so the link leads out of the content, yet inside
            // root, so the final delete removes it too.
            var outside = Path.Combine(root, "outside.txt");
            File.WriteAllText(outside, "not content");
            switch (change)
            {
                case "scene": Edit(Path.Combine(content, "assets", "scenes", "Demo.json"), "\"name\": \"Ball\"", "\"name\": \"B\xFF\xFEall\""); break;
                case "description": Edit(Path.Combine(content, "bundles.json"), "\"name\": \"tables.ab\"", "\"name\": \"tab\xFFles.ab\""); break;
                // Takes the "link" case, and also any new key added to Changes without a branch of
                // its own.
                default: File.CreateSymbolicLink(Path.Combine(content, "assets", "tables", "leak.txt"), outside); break;
            }

            // The limit of two frames ends the run even if the App accepts the content; the test
            // then fails on the exit code instead of hanging.
            var run = AppRun.Start(["--headless", "--frames", "2", "--content", content], withoutDisplay: true);

            Assert.True(run.ExitCode == 1, run.ToString());
            Assert.Contains("brisa: the bundles could not be built from", run.StandardError);
            Assert.Contains(expected, run.StandardError);
            // The .NET runtime prints these words when an exception escapes the program.
            Assert.DoesNotContain("Unhandled exception", run.StandardError);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
