using System.Globalization;

// Saves the settings file at PATH again and again, as the game does (the chapter progress is a
// setting): each round writes the round number, the chapter progress and a filler of round N in
// one save, saying "saving N" before and "saved N" after, until it is killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: hollowmere-save-loop SETTINGS_FILE");
    return 2;
}
var store = new JsonFileSettingsStore(args[0]);
var values = new Dictionary<string, string>(store.Load());
int round = values.TryGetValue("Round", out var r) ? int.Parse(r, CultureInfo.InvariantCulture) : 0;
var output = Console.Out;
while (true)
{
    round++;
    string n = round.ToString(CultureInfo.InvariantCulture);
    output.WriteLine("saving " + n);
    output.Flush();
    values["Round"] = n;
    values["ChapterProgress"] = "Chapter" + n;
    values["Filler"] = new string('x', 4096) + n;
    store.Save(values);
    output.WriteLine("saved " + n);
    output.Flush();
}
