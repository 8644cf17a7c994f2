// When a steady player (five levels a day: four at three stars, one at one) has each cosmetic, as the
// Markdown table of docs/cosmetics.md:
//
//   dotnet run build/unlocks.cs
//
// The numbers come from the game's own earning rules and catalogue (Crumbwick.Game.Content.Cosmetics.UnlockSchedule).
#:project ../src/Crumbwick.Game/Crumbwick.Game.csproj
using Crumbwick.Game.Content.Cosmetics;

Console.Write(UnlockSchedule.Table());
return 0;
