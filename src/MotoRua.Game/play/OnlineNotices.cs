/*
 * Maps the room service's failure and disconnect codes to fixed Portuguese sentences by two
 * stateless switches, beside constants for messages that need no code. Both switches end in a
 * catch-all arm, so a code added to either enum still compiles and gives a general text until it
 * has its own arm.
 */
using MotoRua.Net.Protocol;

namespace MotoRua.Game;

/// <summary>What the menu tells the player when the room service refuses a room or the connection ends unasked.</summary>
public static class OnlineNotices
{
    public const string NameMissing = "Digite seu nome.";
    public const string RoomNameMissing = "Digite o nome da sala.";
    /// <summary>
    /// Also the catch-all result of Disconnected, so rewording it changes what a player reads after
    /// any cause without its own arm there.
    /// </summary>
    public const string CannotConnect = "Não foi possível conectar ao servidor online.";

    /// <summary>
    /// Never returns null, unlike Disconnected: a value with no arm, even one outside the enum,
    /// gets the advice to wait for the room list and retry.
    /// </summary>
    public static string JoinFailed(JoinFailure why) => why switch
    {
        JoinFailure.Full => "A sala está cheia.",
        JoinFailure.NotFound => "Essa sala não existe mais.",
        JoinFailure.Closed => "Essa sala está fechada.",
        JoinFailure.AlreadyInRoom => "Você já está em uma sala.",
        JoinFailure.InvalidName => "Esse nome de sala não serve. Escolha outro.",
        JoinFailure.TooManyRooms => "O servidor não tem lugar para novas salas.",
        JoinFailure.TooFast => "Calma! Espere um instante e tente de novo.",
        JoinFailure.Unreachable => "Não foi possível chegar ao servidor dessa sala.",
        _ => "Aguarde a lista de salas e tente de novo.",
    };

    /// <summary>Null when the player left on their own.</summary>
    public static string? Disconnected(DisconnectCause cause) => cause switch
    {
        DisconnectCause.ClientDisconnect => null,
        DisconnectCause.Refused => "O servidor online recusou a conexão.",
        DisconnectCause.Kicked => "O servidor online desconectou você.",
        DisconnectCause.ServerShutdown => "O servidor online foi desligado.",
        DisconnectCause.Timeout => "O servidor online parou de responder.",
        DisconnectCause.NetworkError => "Erro de rede: sem contato com o servidor online.",
        _ => CannotConnect,
    };
}
