/*
 * Shapes a reply that carries one player, null when omitted. The dates are DateTime fields, so
 * System.Text.Json reads them only from ISO 8601 text.
 */
using Kesto.Json;

namespace Kesto.User;

public class UserJson : JsonBase
{
    public UserDto? user;
}

public class UserDto
{
    public int id;
    public string generateId = "";
    public string publicId = "";
    public string language = "";
    public string name = "";
    public int referrerType;
    public DateTime insertDateTime;
    public DateTime insertDate;
    public DateTime updateDateTime;
    public DateTime updateDate;
    public string appVer = "";
    public string model = "";
}
