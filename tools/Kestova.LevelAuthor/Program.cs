using System.Text.Json;
using Kestova.Content.Scenes.Stages;
using Kestova.Engine.Resources;
using Kestova.Game.Core;

// Writes the Time Attack level records of stages 1 to 3 into assets/Levels/Stage_N/Level_M.json.
// Usage: dotnet run --project tools/Kestova.LevelAuthor -- <repository root>
var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
var options = new JsonSerializerOptions(Resources.JsonOptions) { WriteIndented = true };
var written = 0;
const int HandAuthoredLevels = 5;
for (var stage = 1; stage <= 3; stage++)
{
    var folder = Path.Combine(root, "assets", "Levels", "Stage_" + stage);
    Directory.CreateDirectory(folder);
    for (var level = 1; level <= Constants.Game.LevelCount[stage - 1]; level++)
    {
        // The first five levels of each stage are written by hand (each with a scripted drive that wins it).
        if (level <= HandAuthoredLevels) continue;
        var record = LevelAuthoring.Generate(stage, level);
        if (!LevelAuthoring.StartIsClear(stage, record))
        {
            Console.Error.WriteLine($"Stage {stage} level {level}: the start is not clear.");
            return 1;
        }
        File.WriteAllText(Path.Combine(folder, $"Level_{level}.json"), JsonSerializer.Serialize(record, options) + "\n");
        written++;
    }
}
Console.WriteLine($"{written} levels written.");
return 0;
