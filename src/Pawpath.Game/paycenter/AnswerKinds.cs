using System.Security.Cryptography;
using NetWork;
using Pawpath.Engine;

namespace NetWorkPayC;

// The pay center's answer kinds and the record they share, read by member name.

public class Monitor
{
    public string[]? sub_string;
}

public class LaunchPaypalResponse : PayCenterResponse
{
    public class Data
    {
        public string? step;
        public string? order_no;
        public string? app_order_id;
        public string? url;
        public int status;
        public Monitor? monitor;
    }

    public Data? data;
}

public class LaunchCreditCardResponse : PayCenterResponse
{
    public class Field
    {
        public string? key;
        public string? type;
        public string? title;
        public string? placeholder;
    }

    public class Helper
    {
        public string? sub_string;
        public string? content;
    }

    public class Data
    {
        public string? step;
        public string? order_no;
        public string? app_order_id;
        public string? url;
        public int status;
        public Monitor? monitor;
        public Field[]? fields;
        public string? request_id;
        public Helper[]? helpers;

        /// <summary>
        /// The web view's scripts: each helper's content is "IV#cipher text", decrypted with the app secret.
        /// A helper that does not decrypt is left out with a warning rather than ending the payment.
        /// </summary>
        public List<JavaScript> HelperToJavaScript()
        {
            var scripts = new List<JavaScript>();
            if (helpers is null) return scripts;
            foreach (var helper in helpers)
            {
                if (string.IsNullOrEmpty(helper.sub_string) || string.IsNullOrEmpty(helper.content)) continue;
                var parts = helper.content.Split('#');
                if (parts.Length != 2) continue;
                try
                {
                    var script = new AESTool(FunctionDefine.payCenterAppSecret, parts[0]).Decipher(parts[1]);
                    scripts.Add(new JavaScript { sub_string = helper.sub_string, script = script });
                }
                catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
                {
                    Log.Warning($"<color=orange>PayCenter helper for '{helper.sub_string}' does not decrypt: {e.GetType().Name}</color>");
                }
            }
            return scripts;
        }
    }

    public Data? data;
}

public class QueryOrderResponse : PayCenterResponse
{
    public class Data
    {
        public string? request_id;
        public string? order_no;
        public string? app_order_id;
        public string? currency;
        public string? amount;
        public string? fee;
        public string? net_amount;
        public int status;
        public string? created_at;
        public string? pay_at;
    }

    public Data? data;
}

public class GetMerchantResponse : PayCenterResponse
{
    public class Data
    {
        public int id;
        public string? merchant_id;
        public string? gateway;
        public string? group;
    }

    public Data? data;
}

public class LaunchApplePayResponse : PayCenterResponse
{
    public class Data
    {
        public string? step;
        public string? order_no;
        public string? app_order_id;
        public int status;
    }

    public Data? data;
}
