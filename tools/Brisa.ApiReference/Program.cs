using Brisa.ApiReference;

// Prints the Lua API reference, or writes it to the file given as the only argument.
if (args.Length > 1)
{
    Console.Error.WriteLine("usage: Brisa.ApiReference [output.md]");
    return 2;
}
string text = ApiReferenceDocument.Text();
if (args.Length == 0) Console.Write(text);
else File.WriteAllText(args[0], text);
return 0;
