/*
 * Writes the packed, deflated sine and tangent tables into the existing folder given as the only
 * argument, replacing earlier files. Any other arguments end it with code 2 before anything is
 * written.
 */
using LutGenerator;

if (args is not [var folder] || !Directory.Exists(folder))
{
    Console.Error.WriteLine("Usage: LutGenerator FOLDER (an existing one; the client's is Client/Resources/Fix64)");
    return 2;
}

var tables = new TrigonometricTables();
Write("Fix64_sin_lut.bytes", tables.Sine());
Write("Fix64_tan_lut.bytes", tables.Tangent());
return 0;

void Write(string name, long[] table)
{
    var path = Path.Combine(folder, name);
    var payload = LutPayload.Deflate(LutPayload.PackDelta2(table));
    File.WriteAllBytes(path, payload);
    Console.WriteLine($"{path}: {payload.Length} bytes");
}
