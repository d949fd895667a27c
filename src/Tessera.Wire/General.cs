/*
 * Shapes the remote settings reply, one GeneralDto per entry. JSON members map to fields by exact
 * name, and the list stays null when the reply omits it.
 */
using Kesto.Json;

namespace Kesto.General;

public class GeneralJson : JsonBase
{
    public List<GeneralDto>? generalList;
}

public class GeneralDto
{
    public int id;
    public bool active;
    public int int1;
    public int int2;
    public int int3;
    public int int4;
    public int int5;
    public string string1 = "";
    public string string2 = "";
    public string string3 = "";
    public string string4 = "";
    public string string5 = "";
    public string common = "";
    public string start = "";
    public string end = "";
}
