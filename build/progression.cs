// Coins, experience and level per day for a way of playing, as a Markdown table (docs/progression.md).
//
//   dotnet run build/progression.cs                       five levels a day, stars 3 3 3 3 1 in turn, 28 days
//   dotnet run build/progression.cs -- DAYS PER-DAY STARS...
//   dotnet run --project src/Crumbwick -- --autoplay --headless --style player --seed 1 --levels 30 \
//       | dotnet run build/progression.cs -- 28 5 -      the autopilot's own results, five a day
//
// The numbers come from the game's own rules (Crumbwick.Game.Rewards.ProgressionModel).
#:project ../src/Crumbwick.Game/Crumbwick.Game.csproj
using Crumbwick.Game.Rewards;

var days = args.Length > 0 ? int.Parse(args[0]) : 28;
var perDay = args.Length > 1 ? int.Parse(args[1]) : 5;
PlayPattern pattern;
if (args.Length > 2 && args[2] == "-")
{
    var lines = new List<string>();
    while (Console.ReadLine() is { } line)
    {
        lines.Add(line);
    }

    pattern = new PlayPattern(perDay, ProgressionModel.ReadAutoplayLines(lines));
    if (pattern.Results.Count == 0)
    {
        Console.Error.WriteLine("progression: no --autoplay result lines on standard input");
        return 1;
    }
}
else
{
    var stars = args.Length > 2 ? args[2..].Select(int.Parse).ToArray() : [3, 3, 3, 3, 1];
    pattern = PlayPattern.Steady(perDay, stars);
}

Console.Write(ProgressionModel.Table(ProgressionModel.Run(pattern, days)));
return 0;
