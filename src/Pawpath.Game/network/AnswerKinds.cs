/*
 * Holds the records that the game server's payment and KYC answers are read into, with small
 * helpers for the checks and texts callers need. Each answer kind derives from Response and
 * carries its payload in a nullable data field, to be tested before use. Field names double as the
 * answer's keys, so renaming one cuts it off from its value. GetExtraParamJson and the credit
 * answer's ChannelName() write to their record; the other helpers only read, so they follow later
 * changes to the fields.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Pawpath.Engine;

namespace NetWork;

// The game server's answer kinds and the records they carry, read by member name.

public class ChargeChannelResponse : Response
{
    public ChargeChannel[]? data;
}

public class ChargeCreateResponse : Response
{
    public class Monitor
    {
        public string[]? sub_string;
    }

    public class Data
    {
        public string? step;
        public int charge_id;
        public string? order_id;
        public string? url;
        /// <summary>
        /// Without an end time IsInRisk is false, even when the step is risk control.
        /// </summary>
        public int? risk_charge_end_time;
        public Monitor? monitor;

        public bool IsRiskStep => !string.IsNullOrEmpty(step) && step == "risk_control";

        /// <summary>Under risk control until its end time (server seconds): no payment page then.</summary>
        public bool IsInRisk => IsRiskStep && risk_charge_end_time is { } end && ServerTimeTool.ServerTimeSpanSecondsInt32 < end;
    }

    public Data? data;
}

public class ChargeWebviewCommitResponse : Response
{
    public class Data
    {
        public string? step;
        public int charge_id;
        public int status;
        public string? order_id;
        public Balance? balance;
        public long user_id;
        public int id;
        public string? error;
        public int error_handle;
        public int? charge_activity_id;
        public Balance? charge_amount;
        public string? channel;
        public string? net_amount;
        public AdjustData? adjust;
    }

    public Data? data;
}

public class ChargeCreateCreditResponse : Response
{
    public class Monitor
    {
        public string[]? sub_string;
    }

    public class Field
    {
        public string? key;
        public string? type;
        public string? title;
        public string? placeholder;
    }

    public class Data
    {
        public string? step;
        public int charge_id;
        public string? order_id;
        public string? url;
        public string? js;
        public Monitor? monitor;
        public JavaScript[]? javascript;
        public Field[]? fields;
        /// <summary>
        /// Holds what ChannelName() cut from order_id; a later change of order_id does not alter
        /// it.
        /// </summary>
        private string? _channel;
        public long user_id;
        public int? id;
        public string? error;
        public int? error_handle;
        /// <summary>
        /// Nullable so that an answer without a code differs from one with code 0; Failed rests on
        /// this.
        /// </summary>
        public int? error_code;
        public int? charge_activity_id;
        public string? channel;

        /// <summary>The channel the order id starts with (before its last '_'), cached once found.</summary>
        public string ChannelName()
        {
            // The public channel field is not consulted here; the name comes from the order id
            // alone.
            if (!string.IsNullOrEmpty(_channel)) return _channel;
            if (string.IsNullOrEmpty(order_id)) return "";
            var at = order_id.LastIndexOf('_');
            // Covers both no '_' (-1) and a leading one (0), where no name would be left.
            // "pay_card_123" has its last '_' at 8 and gives "pay_card"; "_123" gives "". The
            // empty result is not cached, so an order id filled in later is still looked at.
            if (at < 1) return "";
            _channel = order_id[..at];
            return _channel;
        }

        /// <summary>
        /// The step alone is not enough: without at least one field there is no form to fill in.
        /// </summary>
        public bool WaitForm => step == "wait_form" && fields is { Length: > 0 };

        /// <summary>
        /// Any code counts as a failure, 0 included.
        /// </summary>
        public bool Failed => error_code is not null;

        /// <summary>
        /// Gives 0 both for a missing code and for a sent 0; only Failed tells them apart.
        /// </summary>
        public int ErrorCode => error_code ?? 0;

        public string Error => string.IsNullOrEmpty(error) ? "" : error;

        /// <summary>
        /// Goes by the code first: without one the result is empty even if error holds text, and
        /// 400 gives the fixed word instead of the server's text. Other codes pass Error on, which
        /// may itself be empty.
        /// </summary>
        public string ErrorEx => error_code switch
        {
            null => "",
            400 => "Fail",
            _ => Error,
        };
    }

    public Data? data;
}

/// <summary>
/// Has the same payload as the credit answer, so WaitForm, Failed and the error texts work on it
/// too, and a commit can in turn ask for another form.
/// </summary>
public class ChargeFormCommitResponse : ChargeCreateCreditResponse;

public class ChargeRecommendChannelResponse : Response
{
    public class Data
    {
        public string? channel;
        public ChargeCreateCreditResponse.Field[]? fields;
    }

    public Data? data;
}

public class ChargeChannelPayCResponse : Response
{
    public class Data
    {
        public string[]? white_list;
        public Dictionary<string, string[]>? channel_list;
    }

    public Data? data;

    /// <summary>One channel per key of the channel list, in its order, with only the name set.</summary>
    public ChargeChannel[] ToChargeChannels() =>
        data?.channel_list is { } list ? list.Keys.Select(k => new ChargeChannel { name = k, method = "", merchant_id = "" }).ToArray() : [];
}

public class CraeteOrderPayCResponse : Response
{
    public class Data
    {
        public string? app_order_id;
        public double amount;
        public string? call_back_url;
        public string? currency;
        public int charge_id;
        public string? step;
        public int? risk_charge_end_time;
        public bool except_risk_control;
        public string? app_data;
        public string[]? white_list;
        public KycInfo? kyc_info;
        public Dictionary<string, object?>? extra_params;

        public bool IsRiskStep => !string.IsNullOrEmpty(step) && step == "risk_control";

        /// <summary>
        /// The end time itself is already outside: with an end of 1000, server second 999 is in
        /// risk and 1000 is not. Unlike the check in ChargeCreateResponse, except_risk_control
        /// lifts the hold whatever the time.
        /// </summary>
        public bool IsInRisk => IsRiskStep && risk_charge_end_time is { } end && ServerTimeTool.ServerTimeSpanSecondsInt32 < end && !except_risk_control;

        /// <summary>
        /// A step value of its own, so IsRiskStep and IsInRisk are false whenever this is true.
        /// </summary>
        public bool IsRiskUser => step == "risk_user";

        /// <summary>The extra parameters with the device's details added; empty when one of them is there already.</summary>
        public string GetExtraParamJson()
        {
            try
            {
                // The details go into the record's own dictionary and stay there, so take the JSON
                // once per record and keep it.
                extra_params ??= new Dictionary<string, object?>();
                var device = DeviceInfo.Read();
                // Add throws ArgumentException on a key that is present, where the indexer would
                // overwrite the server's value; the catch below turns that into the empty result.
                extra_params.Add("user_agent", RuntimeInformation.OSDescription);
                extra_params.Add("platform", "Android");
                extra_params.Add("app_vesion", device.AppVersion);
                extra_params.Add("device_model", device.Model);
                extra_params.Add("mobile_uid", 0);
                extra_params.Add("language", device.SystemLanguage);
                extra_params.Add("client_ips", 0);
                return JsonSerializer.Serialize(extra_params);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or JsonException)
            {
                // An empty string is not valid JSON, so callers have to test for it before parsing
                // or sending. Values that the serializer does not support end here as well.
                return "";
            }
        }
    }

    public Data? data;
}

public class QueryOrderPayCResponse : Response
{
    public class Data
    {
        public int id;
        public string? order_no;
        public string? app_order_id;
        public int charge_id;
        public double amount;
        public int status;
        public string? source_name;
        public Balance? balance;
        public double net_amount;
        public ChargeMallResponse.Commodity? recommend_charge;
        /// <summary>
        /// Not nullable, unlike the credit answer's code: an answer without it reads as 0.
        /// </summary>
        public int error_code;
        public string? error_msg;
        public string? tips_msg;
        public KYCOptionalInfoData? kyc_info_optional;
        public AdjustData? adjust;

        /// <summary>
        /// Takes the name as the server sent it, with no cutting of the order id.
        /// </summary>
        public string ChannelName => string.IsNullOrEmpty(source_name) ? "" : source_name;

        public string ErrorMsg => string.IsNullOrEmpty(error_msg) ? "" : error_msg;

        /// <summary>
        /// Falls back in two steps: the tip, then the error text, then an empty string, so the
        /// result is never null.
        /// </summary>
        public string TipsMsg => string.IsNullOrEmpty(tips_msg) ? ErrorMsg : tips_msg;
    }

    public Data? data;
}

public class KYCTokenResponse : Response
{
    public class Data
    {
        public int status;
        public string? token;
    }

    public Data? data;
}

public class KYCCompleteResponse : Response
{
    public class Data
    {
        public int status;
        public int kyc_status;
    }

    public Data? data;
}

public class KYCOptionalInfoResponse : Response
{
    public class Data
    {
        public string? token;
        public string? kyc_level;
        public int status;
        public int need_kyc;
        public int reward_bonus;
        public int kyc_type;
        public int kyc_source;
        public bool is_artificial;
    }

    public Data? data;
}

public class KYCOptionalGetRewardResponse : Response
{
    public class Data
    {
        public int status;
        public int reward_bonus;
    }

    public Data? data;
}

public class KYCStatusResponse : Response
{
    public class Data
    {
        public int status;
        public string? kyc_level;
    }

    public Data? data;
}

/// <summary>
/// Repeats the fields of KYCOptionalInfoResponse.Data and adds three, but the two types are
/// unrelated: a field added to one has to be added to the other by hand.
/// </summary>
public class KYCOptionalInfoData
{
    public string? token;
    public string? kyc_level;
    public int status;
    public int need_kyc;
    public int reward_bonus;
    public int kyc_type;
    public int kyc_source;
    public bool is_artificial;
    public int kyc_trigger_source;
    public int real_certification;
    public int need_certification;
}

public class KycInfo
{
    public string? kyc_level;
    public int status;
    public int need_kyc;
    public string? token;
    public int kyc_source;
    public bool is_artificial;
}

public class Balance
{
    public double money;
    public int chips;
    public double bonus;

    /// <summary>
    /// Chips stay out of the sum: money 2.5, bonus 1 and chips 300 give a Cash of 3.5 and a Diamond
    /// of 300.
    /// </summary>
    public double Cash => money + bonus;

    public int Diamond => chips;
}

public class AdjustData
{
    public double amount;
    public int is_push;
}

/// <summary>
/// Comes either straight from ChargeChannelResponse or from ToChargeChannels, where method and
/// merchant_id are empty strings; test them for empty as well as null.
/// </summary>
public class ChargeChannel
{
    public string? name;
    public string? method;
    public string? merchant_id;
}
